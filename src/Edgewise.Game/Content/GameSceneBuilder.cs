using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Slicing;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds "02GameScene": lights and cameras, the controller with its level list, the hero, the slice root,
/// the win effects and the interface.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The camera's base field of view; the fight widens it by 10.</summary>
    public const float BaseFieldOfView = 42f;

    /// <summary>How far right of the hero the camera looks: from the arrival point this centres the stage, whose
    /// props stand behind the hero and whose chest stands behind the opponents.</summary>
    public const float LookAhead = -LevelBuilder.ArriveX;

    /// <summary>The narrowest window the lens shows a whole stage in; an upright phone's window sees as wide by
    /// widening the lens, so that the props and the chest at the stage's ends are not cut off.</summary>
    public const float MinAspect = 0.84f;

    /// <summary>Tween records made with the scene: more than a fight runs at once, coin bursts included.</summary>
    public const int FightTweens = 256;

    public static void Build(GameHost host, GameContent content)
    {
        // Compiles the slicer on a worker while the scene builds; the first cut would otherwise pay for it.
        SlicerWarmUp.Start();
        FightCodeWarmUp.Start();
        BackdropWarmUp.Start(content.Levels);
        SoundManager.Ensure(host);
        // A fight runs dozens of tweens at once (a burst's coins lifting, hit blinks, the bars): their records
        // are made here, so the fight itself makes none.
        host.Tweens.Reserve(FightTweens);
        GameObject.Create(host, "Lighting").AddComponent<SceneLighting>();

        var camera = GameObject.Create(host, "Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = BaseFieldOfView;
        cam.NearClip = 0.5f;
        cam.FarClip = 400f;

        var start = new Vector3(LevelBuilder.ArriveX, 0f, 0f);
        var player = PlayerPrefab.Build(host, start, content.WeaponMeshes);
        var hips = player.Transform.FindDeep("Hips")!.GameObject;
        player.Transform.FindDeep("weapon")!.GameObject.GetComponent<PlayerKnife>()!.hitPsPrefab = ParrySparks.Template;

        var vcamObject = GameObject.Create(host, "CM vcam");
        vcamObject.Transform.Position = new Vector3(start.X + LookAhead, 7.2f, 34f);
        vcamObject.Transform.Rotation = MathUtil.FromEulerDegrees(-8f, 0f, 0f);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = hips.Transform;
        vcam.FollowOffsetX = LookAhead;
        vcam.Damping = 3f;
        vcam.Lens.FieldOfView = BaseFieldOfView;
        vcam.MinAspect = MinAspect;

        var gameRoot = GameObject.Create(host, "GameRoot");
        GameObject.Create(host, "SliceRoot").AddComponent<SliceWarmUp>();

        var passPsRoot = GameObject.Create(host, "PassPsRoot", vcamObject.Transform);
        foreach (var side in new[] { -1f, 1f })
        {
            var ps = GameObject.Create(host, side < 0 ? "ConfettiLeft" : "ConfettiRight", passPsRoot.Transform);
            ps.Transform.LocalPosition = new Vector3(side * 7f, -9f, -16f);
            ps.AddComponent<ParticleEffect>().Style = ParticleStyle.Confetti() with
            {
                Direction = Vector3.Normalize(new Vector3(-side * 0.45f, 1f, 0f)),
            };
        }
        passPsRoot.SetActive(false);

        OutsideObjects.EnsureFor(host);
        var ui = GameUiBuilder.Build(host);
        GameObject.Create(host, "FightFeel").AddComponent<FightFeel>().vCamera = vcam;
        GameObject.Create(host, "StageFraming").AddComponent<StageFraming>().vCamera = vcam;
        ShopUiBuilder.Build(host, ui.Canvas, content);
        OfferUiBuilder.Build(host, ui.Canvas, content);
        AbilityPanelBuilder.Build(host, ui.Canvas, content.Abilities);
        SettingsPanelBuilder.Build(host, ui.Canvas);

        var managerObject = GameObject.Create(host, "GameManager");
        var gm = managerObject.AddComponent<GameManager>();
        gm.gameRoot = gameRoot;
        gm.levelList = content.LevelTemplates;
        gm.vCamera = vcam;
        gm.player = hips;
        gm.drawTrail = ui.DrawTrail;
        gm.drawPad = ui.DrawPad;
        gm.uiCanvas = ui.Canvas;
        gm.passPsRoot = passPsRoot;
        gm.enemyKnifePathList = KnifePaths.Build(host);
    }
}

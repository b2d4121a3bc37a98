/*
 * Hits are made by calling the trigger handlers directly with a blade or a target's collider, so
 * no test depends on a real swing landing. Colours, velocities, the camera offset and the time
 * scale are then read as the scene steps. Cases about the hero build a FightScene, through Pressed
 * where the hero must already be fighting; those about an enemy use EnemyStage. Starting values
 * have to be read before the blow, since the handlers change them at once.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Enemies;

namespace Edgewise.Game.Tests.Fight;

/// <summary>What the player sees and feels of a hit: the hero's red flash, knock and camera jolt, its points from the
/// start, the enemy's wind-up, the kill's pause, the sparks and the cut's slow-down.</summary>
public sealed class FightFeelTests
{
    /// <summary>
    /// Waits out the start of the level, then presses, because the hero takes hits only in ragdoll
    /// mode and the first press brings that on. The caller disposes the scene.
    /// </summary>
    private static FightScene Pressed()
    {
        var scene = new FightScene();
        scene.StepSeconds(0.6f);
        scene.PressPad();
        return scene;
    }

    /// <summary>
    /// The enemy weapon tag makes the hero's trigger handler treat this bare box as a blade. Its
    /// position matters where the knock is tested, as the hips are thrown away from it.
    /// </summary>
    private static Collider BladeAt(FightScene scene, Vector3 at)
    {
        var go = GameObject.Create(scene.Host, "TestBlade");
        go.Tag = Tags.EnemyWeapon;
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// Counts only effects that are still playing, so tests compare the count just before and just
    /// after a blow, with no step between.
    /// </summary>
    private static int Sparks(FightScene scene) =>
        scene.Host.Scenes.ActiveScene.Roots.Count(r => !r.IsDestroyed && r.Name == "Effect" && r.GetComponent<ParticleEffect>() is { IsPlaying: true });

    [Fact]
    public void A_hit_on_the_hero_flashes_red_knocks_it_back_from_the_blade_and_jolts_the_camera()
    {
        using var scene = Pressed();
        var hip = scene.Hip;
        var own = hip.headRender.Material!.Color;
        var hips = scene.Game.player.Transform.Position;
        var sparksBefore = Sparks(scene);

        hip.OnTriggerEnter(BladeAt(scene, hips + new Vector3(1f, 0f, 0f)));

        var flash = hip.headRender.Material!.Color;
        Assert.Equal(PlayerHip.HitFlash, flash);
        Assert.Equal(PlayerHip.HitFlash, hip.bodyRender.Material!.Color);
        Assert.True(flash.R > 0.9f && flash.G < 0.3f && flash.B < 0.3f, "the flash is red, which shows on the white hero");
        // Left is negative X, so the hips must move at no less than the knock speed, give or take
        // 0.01.
        Assert.True(hip.GetComponent<Rigidbody>()!.Velocity.X < -PlayerHip.HitKnockSpeed + 0.01f, "a blade on the right throws the hips left");
        Assert.True(Sparks(scene) > sparksBefore, "red sparks fly where the blade landed");
        // Flash, knock and sparks are there as soon as the handler returns; the camera's offset is
        // read after a frame.
        scene.Step();
        Assert.True(scene.Game.vCamera.KickOffset.Length() > 0.05f, "the camera jolts");
        scene.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, scene.Game.vCamera.KickOffset);
        Assert.Equal(own, hip.headRender.Material!.Color);
    }

    [Fact]
    public void The_hero_points_show_from_the_start_of_the_level_and_stay_after_a_hit()
    {
        using var scene = new FightScene();
        scene.Step(2);
        Assert.True(scene.Hip.hpSprite.ActiveInHierarchy, "the bar shows before the first press");
        scene.StepSeconds(0.6f);
        scene.PressPad();
        // The blade hangs far above the hero, yet the hit counts because the handler is called
        // directly.
        scene.Hip.OnTriggerEnter(BladeAt(scene, new Vector3(0f, 30f, 0f)));
        scene.StepSeconds(3f);
        Assert.True(scene.Hip.hpSprite.ActiveInHierarchy, "the bar stays once a point is lost");
        // The bar's width follows the share of points left: one of three lost leaves 2/3, about
        // 0.667.
        Assert.Equal(2f / 3f, scene.Hip.hpSprite.Transform.Find("CurrHp")!.LocalScale.X, 3);
    }

    [Fact]
    public void Within_reach_a_lunge_is_wound_up_with_a_glowing_blade_before_it_springs()
    {
        // Without a press the fight has not begun, which leaves time to move the enemy before
        // gameStart is set by hand.
        using var stage = new EnemyStage(press: false);
        var enemy = stage.FirstEnemy;
        var blade = enemy.knifePoint.Transform.Parent!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material!;
        var own = blade.Color;
        // Put the enemy within reach of the hero, then start the fight.
        var hero = stage.Game.player.Transform.Position;
        enemy.rg.Position = enemy.rg.Position with { X = hero.X + 5f };
        stage.Game.gameStart = true;
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.WindingUp, 60), "the lunge timer winds up within reach");
        stage.Scene.Step();
        Assert.NotEqual(own, blade.Color);
        // Either change is enough, since a blade already full in red can shift only in its green.
        Assert.True(blade.Color.R > own.R || blade.Color.G < own.G, "the blade glows toward the threat colour");
        // The spring comes a wind-up later, toward the hero.
        Assert.True(stage.Scene.Headless.StepUntil(() => !enemy.WindingUp, 30));
        // The enemy was put 5 units to the hero's right, so a spring toward the hero has negative
        // X; half the lunge speed is enough to pass.
        Assert.True(enemy.rg.Velocity.X < -Enemy.LungeSpeed * 0.5f, $"the enemy springs at the hero after its wind-up: {enemy.rg.Velocity}");
    }

    [Fact]
    public void A_kill_holds_game_time_still_for_a_few_frames_and_throws_sparks()
    {
        using var stage = new EnemyStage();
        var enemy = stage.FirstEnemy;
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        var knife = stage.Knife;
        knife.Transform.Position = enemy.Transform.Position;
        // One point left makes the single knife touch below a kill.
        EnemyStage.SetHp(enemy, 1f);
        var sparksBefore = Sparks(stage.Scene);
        knife.OnTriggerEnter(enemy.GetComponent<Collider>()!);
        Assert.True(Sparks(stage.Scene) > sparksBefore);
        stage.Scene.Step();
        Assert.True(enemy.IsDead);
        var frozenFrames = 0;
        // Host frames keep running while game time stands still, so the pause can be counted in
        // frames. Twenty are enough to see it end and the scale return to 1.
        for (var i = 0; i < 20; i++)
        {
            stage.Scene.Step();
            if (stage.Scene.Host.Time.TimeScale == 0f) frozenFrames++;
        }
        Assert.InRange(frozenFrames, 3, 6);
        Assert.Equal(1f, stage.Scene.Host.Time.TimeScale);
    }

    [Fact]
    public void A_cut_slows_game_time_briefly_and_its_faces_glow_then_cool_to_the_cut_colour()
    {
        using var scene = new FightScene();
        scene.StepSeconds(0.6f);
        var knife = scene.Hip.weapon.GetComponent<PlayerKnife>()!;
        var prop = scene.Game.currLevelScript.stageList[0].Transform.Find("Props")!.GetChild(0).GameObject;
        // Taken before the cut, which destroys the prop; the material reference is kept so its
        // colour can be followed afterwards.
        var cap = prop.GetComponent<SliceObj>()!.crossMat;
        var own = cap.Color;
        var bounds = prop.GetComponent<Collider>()!.Bounds;
        knife.Transform.Position = (bounds.Min + bounds.Max) / 2f;
        knife.OnTriggerEnter(prop.GetComponent<Collider>()!);
        Assert.True(prop.IsDestroyed);
        Assert.Equal(FightFeel.CutSlowScale, scene.Host.Time.TimeScale);
        Assert.NotEqual(own, cap.Color);
        scene.StepSeconds(FightFeel.CutSlowSeconds + 0.05f);
        Assert.Equal(1f, scene.Host.Time.TimeScale);
        scene.StepSeconds(0.5f);
        Assert.Equal(own, cap.Color);
    }

    [Fact]
    public void Reloading_the_scene_in_a_hit_pause_does_not_leave_the_next_scene_frozen()
    {
        using var scene = new FightScene();
        scene.Step();
        // Five seconds is far longer than the two frames stepped after the reload, so a scale of 1
        // there cannot come from the pause running out.
        FightFeel.Instance!.HitPause(5f);
        Assert.Equal(0f, scene.Host.Time.TimeScale);
        scene.Host.Scenes.LoadScene(Constants.GameScene);
        scene.Step(2);
        Assert.Equal(1f, scene.Host.Time.TimeScale);
    }
}

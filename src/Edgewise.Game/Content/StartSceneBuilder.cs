/*
 * Assembles the launch screen in one pass and hands back the two components its caller needs.
 * Build takes the theme from the saved level index, uses it for the light and the backdrop, then
 * adds the outside services' objects and the interface. The saved level and weapon are read once,
 * here, so a later change to the save does not alter a screen already built. After that the
 * movement comes from spinners and tweens, while the bar and its text are handed to LoadScene.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Level;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds "01StartScene", the launch screen: the theme of the level about to be played as a backdrop, the hero's
/// blade turning over a few of its props, the game's name, and the loading bar with its percentage. It also holds
/// the initialiser and the outside services' objects, which outlive it.
/// </summary>
public static class StartSceneBuilder
{
    public static readonly Color BarBack = new(0.08f, 0.1f, 0.16f, 0.55f);

    public sealed record Result(InitScript Init, LoadScene Loading);

    public static Result Build(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        var theme = NextTheme(content);
        var lighting = GameObject.Create(host, "Lighting").AddComponent<SceneLighting>();
        lighting.SkyTop = theme.SkyTop;
        lighting.SkyHorizon = theme.SkyHorizon;
        lighting.Ambient = LevelLook.AmbientOf(theme);

        var camera = GameObject.Create(host, "Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 4.2f, 17f);
        camera.Transform.Rotation = MathUtil.FromEulerDegrees(-7f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 44f;
        cam.NearClip = 0.5f;
        cam.FarClip = 300f;

        BuildBackdrop(host, theme, content.WeaponMeshes);
        var init = OutsideObjects.Build(host);
        // The loader comes back with its bar and text already set. Its content is set here because
        // BuildInterface is not given it.
        var loading = BuildInterface(host);
        // The game scene's interface art is painted on workers while this screen shows, not in the game scene's build.
        loading.artContent = content;
        return new Result(init, loading);
    }

    /// <summary>The theme of the level the player is about to play, so the launch screen leads into it.</summary>
    private static ThemeData NextTheme(GameContent content)
    {
        var index = SaveData.GetInt(Constants.LevelIndex, 0);
        // A saved index that no longer fits goes back to the first level: with 12 levels, both 12
        // and -1 give 0. The level list must hold at least one entry, since index 0 is read next.
        if (index < 0 || index >= content.Levels.Count) index = 0;
        return content.Themes[content.Levels[index].Theme];
    }

    private static void BuildBackdrop(GameHost host, ThemeData theme, Mesh[] weapons)
    {
        var ground = GameObject.Create(host, "Ground");
        // The box is 2 high and placed 1 below zero, so if it is centred on its origin its top
        // lies at y 0, the height at which the props are placed.
        ground.Transform.Position = new Vector3(0f, -1f, -10f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = GameMeshes.Box(new Vector3(160f, 2f, 80f));
        gr.Material = new Material("Ground", theme.Ground);
        gr.CastShadows = false;
        // The same hills, trees or rocks as the level about to be played, so the launch screen leads into it.
        var backdrop = GameObject.Create(host, "Backdrop");
        Scenery.Build(host, backdrop.Transform, theme.Name, 0f);

        // Unlike the level index, a weapon index out of range moves to the nearest end: with 5
        // weapons, 9 gives 4 and -1 gives 0. An empty array makes Math.Clamp throw, as its upper
        // bound would be below its lower one.
        var current = Math.Clamp(SaveData.GetInt(Constants.CurrWeaponIndex, 0), 0, weapons.Length - 1);
        var blade = GameObject.Create(host, "HeroBlade");
        blade.Transform.Position = new Vector3(0f, 0.9f, 3f);
        blade.Transform.LocalScale = new Vector3(1.2f);
        var br = blade.AddComponent<MeshRenderer>();
        br.Mesh = weapons[current];
        br.Material = new Material("Weapon", Color.White);
        blade.AddComponent<Spinner>().degreesPerSecond = 70f;
        // Rises from 0.9 to 1.3 and back, 1.6 seconds each way, so a full bob takes 3.2 seconds.
        blade.Transform.TweenPositionY(blade, 1.3f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        Prop(host, "Melon", PropMeshes.Melon(0.55f), new Vector3(-2.3f, 0f, 1.5f), 20f);
        Prop(host, "SmallMelon", PropMeshes.Melon(0.38f), new Vector3(-1.3f, 0f, 4f), 70f);
        Prop(host, "Crate", PropMeshes.Crate(1f), new Vector3(2.2f, 0f, 1.8f), -24f);
        Prop(host, "Barrel", PropMeshes.Barrel(0.42f, 1.15f), new Vector3(3f, 0f, -1.5f), 0f);
        Prop(host, "FarCrate", PropMeshes.Crate(0.8f), new Vector3(-3.3f, 0f, -2.5f), 35f);
    }

    /// <summary>
    /// Places one still prop. The yaw is in degrees about the vertical axis only, so props stay
    /// upright, and the name serves both the object and its material.
    /// </summary>
    private static void Prop(GameHost host, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var prop = GameObject.Create(host, name);
        prop.Transform.Position = position;
        prop.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var r = prop.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, Color.White);
    }

    private static LoadScene BuildInterface(GameHost host)
    {
        var root = RectTransform.Create(host, "StartCanvas", null);
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.Layer = Layers.Ui;

        var title = UiKit.Text(host, "TxtTitle", root, "EDGEWISE", 190f, new Vector2(0f, 640f), new Vector2(1040f, 240f), Palette.Gold);
        title.OutlineWidth = 16f;
        title.ShadowOffset = new Vector2(0f, -12f);
        // The smaller scale must be set before the tween, which grows the title to full size;
        // OutBack carries it a little past 1 before it settles.
        title.Rect.LocalScale = new Vector3(0.9f);
        title.Transform.TweenLocalScale(title.GameObject, 1f, 0.5f).SetEase(Ease.OutBack);
        // Created empty because the words come from the localisation key it is bound to.
        LocalizedText.Bind(UiKit.Text(host, "TxtTagline", root, "", 62f, new Vector2(0f, 470f), new Vector2(1000f, 100f)), "launch.tagline");

        // UiKit.Rect puts the pivot at the centre, so these offsets are centres measured from the
        // bottom edge: the plate spans 155 to 405 and the bar, at 284 to 356, lies within it.
        var plate = UiKit.Rect(host, "LoadPlate", root, new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(880f, 250f));
        UiKit.Image(plate, SpriteLibrary.RoundedRect(96, 96, 40), new Color(0.06f, 0.08f, 0.14f, 0.35f), sliced: true);
        var bar = UiKit.Rect(host, "LoadBar", root, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(780f, 72f));
        UiKit.Image(bar, SpriteLibrary.RoundedRect(96, 96, 46), BarBack, sliced: true);
        // A child of the bar, so it moves with it; the smaller size leaves a border of 12 at each
        // end and 11 above and below.
        var fillRect = UiKit.Rect(host, "SliderFront", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(756f, 50f));
        var fill = UiKit.Image(fillRect, SpriteLibrary.RoundedRect(96, 96, 46), Palette.Gold, sliced: true);
        // Replaces the Sliced type that UiKit.Image has just set, so it has to come after that
        // call; the fill settings below belong to the Filled type.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        // UiKit.Text anchors to the middle of its parent, not to the bottom edge as the plate and
        // bar do. Moving those does not move this line, so its offset must be changed with theirs.
        // The 0 matches the empty bar.
        var percent = UiKit.Text(host, "TxtProcess", root, Loc.Format("launch.loading", 0), 54f, new Vector2(0f, -745f), new Vector2(900f, 80f));

        var loading = root.GameObject.AddComponent<LoadScene>();
        loading.sliderFront = fill;
        loading.txtProcess = percent;
        return loading;
    }
}

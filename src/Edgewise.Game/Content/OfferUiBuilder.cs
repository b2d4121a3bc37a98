using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds the new-weapon offer inside the success panel: a rounded card where the offered weapon turns in front
/// of turning light rays, drawn by its own camera from a corner of the world nothing else stands in, and the
/// take (video) and decline buttons; and the display model of every weapon.
/// </summary>
public static class OfferUiBuilder
{
    /// <summary>Where the display models stand: far below the level, out of the main camera's sight.</summary>
    public static readonly Vector3 StagePosition = new(0f, -400f, 0f);

    /// <summary>How long a display model is, in world units, whatever its shape.</summary>
    public const float ModelLength = 2.3f;

    private static readonly Color CardBack = Color.FromHex("#27346b");
    private static readonly Color Rays = new(1f, 0.86f, 0.35f, 0.55f);

    public static void Build(GameHost host, UICanvas ui, GameContent content)
    {
        var panel = ui.successPanel;
        var card = UiKit.Rect(host, "NewWeaponPanel", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(640f, 430f));
        UiKit.Image(card, SpriteLibrary.RoundedRect(), CardBack, sliced: true);
        card.GameObject.AddComponent<RectMask>();
        var light = UiKit.Rect(host, "ImgLight", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(900f, 900f));
        UiKit.Image(light, SpriteLibrary.GetOrCreate("offer/rays/256", () => PaintRays(256, 12)), Rays);
        ui.imgLight = light;
        ui.txtNewWeaponName = UiKit.Text(host, "TxtNewWeaponName", card, "", 56f, new Vector2(0f, 165f), new Vector2(600f, 80f), Color.FromHex("#ffe08a"));
        card.GameObject.SetActive(false);
        ui.newWeaponPanel = card;

        var take = UiKit.Button(host, "BtnGetit", panel, Loc.Text(ShopTexts.GetIt), UiKit.Video, new Vector2(0f, -590f), new Vector2(600f, 180f), 0f, ui.WatchVideoGetWeapon);
        take.Rect.Transform.Find("Label")!.LocalPosition = new Vector3(40f, 6f, 0f);
        var play = UiKit.Rect(host, "Play", take.Rect, new Vector2(0f, 0.5f), new Vector2(110f, 8f), new Vector2(96f, 96f));
        UiKit.Image(play, SpriteLibrary.Icon(IconKind.Play), Color.White);
        ui.btnGetit = take.Rect;
        ui.btnLostit = UiKit.Button(host, "BtnLostit", panel, Loc.Text(ShopTexts.NoThanks), UiKit.Decline, new Vector2(0f, -790f), new Vector2(420f, 120f), 0f, ui.ClickLostIt).Rect;

        var stage = GameObject.Create(host, "NewWeaponStage");
        stage.Transform.Position = StagePosition;
        var root = GameObject.Create(host, "NewWeaponRoot", stage.Transform);
        // Leaning, so that the turn about the weapon's own length shows both its faces and its edge.
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, -38f);
        ui.newWeaponRoot = root.Transform;

        var cameraObject = GameObject.Create(host, "NewWeaponCamera", stage.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.NearClip = 1f;
        camera.FarClip = 14f;
        cameraObject.AddComponent<ViewportFit>().target = card;
        cameraObject.SetActive(false);
        ui.newWeaponCamera = cameraObject;

        ui.newWeaponListPrefabs = content.OfferMeshes.Select((mesh, i) => Template(i, mesh)).ToArray();
    }

    /// <summary>A display model centred on its parent and sized to <see cref="ModelLength"/>.</summary>
    private static ObjectTemplate Template(int index, Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        var scale = ModelLength / MathF.Max(1e-3f, max.Y - min.Y);
        var centre = (min + max) * 0.5f * scale;
        return new ObjectTemplate("NewWeapon" + index, host =>
        {
            var go = GameObject.Create(host, "NewWeapon" + index);
            var holder = GameObject.Create(host, "Model", go.Transform);
            holder.Transform.LocalPosition = -centre;
            holder.Transform.LocalScale = new Vector3(scale);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material("NewWeapon", Color.White);
            renderer.CastShadows = false;
            return go;
        });
    }

    /// <summary>Soft light rays: wedges from the centre, fading out towards the rim.</summary>
    public static Sprite PaintRays(int size, int rays)
    {
        var p = new SpritePainter(size, size);
        var centre = new Vector2(size * 0.5f);
        var sector = MathF.Tau / rays;
        p.Fill(q =>
        {
            var d = q - centre;
            var r = d.Length();
            if (r < 1f) return -1f;
            var a = MathF.Atan2(d.Y, d.X);
            var into = MathF.Abs(((a % sector) + sector) % sector - sector * 0.5f) - sector * 0.25f;
            // An angle times the radius is a distance in pixels along the arc.
            return MathF.Max(into * r, r - size * 0.5f);
        }, q =>
        {
            var t = Math.Clamp(Vector2.Distance(q, centre) / (size * 0.5f), 0f, 1f);
            return new Color(1f, 1f, 1f, (1f - t) * (1f - t));
        });
        return p.ToSprite("offer-rays");
    }
}

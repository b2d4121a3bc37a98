/*
 * Fills a scene with fixed demonstration content. Build lays down the camera rig and light, then
 * the props, then two figures facing each other, and last a director and the interface. The props
 * go through Place, which turns a mesh, a material and a pose into one rendered object. The
 * director receives both figures before it is handed to ShowInterface.Build, so keep that order.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.ShowHost;

/// <summary>
/// A small stage that puts the pieces together until the game's own scenes exist: a lit floor, crates and
/// barrels, a posed figure with a knife, an opponent that flashes when struck, sparks, and a small interface.
/// </summary>
internal static class ShowScene
{
    public const string Name = "00ShowScene";

    public static readonly Color Grass = Color.FromHex("#7ed957");

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        AddCameraRig(scene, new Vector3(0f, 4.2f, 11f), -14f, 52f);
        var light = scene.CreateObject("Lighting");
        light.AddComponent<SceneLighting>();

        var floorMat = new Material("Ground", Grass);
        var edgeMat = new Material("GroundEdge", Color.FromHex("#5cb83a"));
        // The box is 1 unit thick and centred at y = -0.5, so its top lies at y = 0, the ground
        // height the props are placed against.
        Place(scene, "Floor", ShowMeshes.Box(new Vector3(30f, 1f, 14f), "floor"), floorMat, new Vector3(0, -0.5f, -2f));
        // The lip spans z 4.9 to 5.5 and so covers the floor's front edge at z = 5; its top, at
        // -0.1 + 0.15 = 0.05, stands slightly proud of the floor.
        Place(scene, "FloorLip", ShowMeshes.Box(new Vector3(30f, 0.3f, 0.6f), "lip"), edgeMat, new Vector3(0, -0.1f, 5.2f));

        var crate = ShowMeshes.Box(Vector3.One, "crate");
        var wood = new Material("Crate", Color.FromHex("#d9a066"));
        var woodDark = new Material("CrateDark", Color.FromHex("#b57a45"));
        Place(scene, "Crate", crate, wood, new Vector3(-3.1f, 0.5f, -1.5f), 12f);
        Place(scene, "Crate", crate, woodDark, new Vector3(-3.3f, 1.5f, -1.6f), -8f, 0.8f);
        // A unit box scaled by 0.9 is 0.45 from centre to base, hence y = 0.45 to rest on the
        // floor. Change the scale and the height together.
        Place(scene, "Crate", crate, wood, new Vector3(3.4f, 0.45f, -2.6f), 30f, 0.9f);

        var barrel = ShowMeshes.Cylinder(0.45f, 1.1f, 12, "barrel");
        var barrelMat = new Material("Barrel", Color.FromHex("#4d9de0"));
        Place(scene, "Barrel", barrel, barrelMat, new Vector3(2.6f, 0.55f, -0.4f));
        var melon = ShowMeshes.Sphere(0.45f, 6, 10, "melon");
        Place(scene, "Melon", melon, new Material("Melon", Color.FromHex("#3bb54a")), new Vector3(-1.9f, 0.45f, 0.9f));
        Place(scene, "Rock", ShowMeshes.Sphere(0.6f, 4, 6, "rock"), new Material("Rock", Color.FromHex("#a8b3c4")), new Vector3(4.2f, 0.3f, 0.8f), 20f, 1f, new Vector3(1f, 0.55f, 0.9f));

        var hero = ShowFigure.Build(scene, "Hero", new Vector3(-0.9f, 0f, 0.4f), Color.FromHex("#f4f6fb"), Color.FromHex("#3d8bff"), facing: 1f, withKnife: true);
        var foe = ShowFigure.Build(scene, "Enemy", new Vector3(1.3f, 0f, -0.2f), Color.FromHex("#ff5a4e"), Color.FromHex("#ff9b3d"), facing: -1f, withKnife: false);
        var director = scene.CreateObject("ShowDirector").AddComponent<ShowDirector>();
        director.Hero = hero;
        director.Enemy = foe;
        ShowInterface.Build(scene, director);
        _ = host;
    }

    /// <summary>The main camera and the virtual camera that drives it, aimed a little down at the stage.</summary>
    public static VirtualCamera AddCameraRig(Scene scene, Vector3 position, float pitchDegrees, float fieldOfView)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = fieldOfView;
        var rig = scene.CreateObject("Virtual Camera");
        rig.Transform.Position = position;
        rig.Transform.Rotation = MathUtil.FromEulerDegrees(pitchDegrees, 0f, 0f);
        var v = rig.AddComponent<VirtualCamera>();
        v.Lens.FieldOfView = fieldOfView;
        // The camera object takes the rig's pose here, as it took the same field of view above, so
        // the two already agree when this method returns.
        cam.Transform.SetPositionAndRotation(position, rig.Transform.Rotation);
        return v;
    }

    /// <summary>
    /// Pose values are relative to the parent when one is given. The mesh and material are assigned
    /// as passed, so several objects can use one mesh, as the crates do.
    /// </summary>
    public static GameObject Place(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float yawDegrees = 0f, float scale = 1f, Vector3? nonUniform = null, Transform? parent = null)
    {
        var go = parent is null ? scene.CreateObject(name) : GameObject.Create(scene.Host, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        // The two scales multiply: 0.8 alone gives (0.8, 0.8, 0.8), while the rock's (1, 0.55,
        // 0.9) with scale 1 only flattens it.
        go.Transform.LocalScale = (nonUniform ?? Vector3.One) * scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    public static ParticleEffect Sparks(GameHost host, Vector3 at) => ParticleEffect.Spawn(host, ParticleStyle.Sparks(), at);
}

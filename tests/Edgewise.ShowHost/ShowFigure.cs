/*
 * Builds a figure from a tree of joints and keeps it swaying around a fixed pose. Build creates
 * the root, then the limbs from the hips outwards through Part, which records each joint's rest
 * rotation, phase and swing. Update reads those records every frame to set the joint rotations,
 * and also fades the white flash and copies it to the renderers gathered at the end of Build.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.ShowHost;

/// <summary>A jointed figure of boxes and spheres that sways like a loose ragdoll holding its pose.</summary>
internal sealed class ShowFigure : Component, IFrameUpdate
{
    /// <summary>
    /// RestPose is the rotation at creation. Update starts from it each time rather than from the
    /// current rotation, so the sway cannot drift.
    /// </summary>
    private readonly List<(Transform Part, Quaternion RestPose, float Phase, float Amount)> _joints = new();
    private readonly List<MeshRenderer> _renderers = new();

    public float Facing { get; set; } = 1f;

    /// <summary>
    /// Stays null for a figure built without a knife, so callers need a fallback position.
    /// </summary>
    public Transform? KnifeTip { get; private set; }

    /// <summary>
    /// Set it to 1 to start a flash; Update lowers it by 4 a second, so it is gone after a quarter
    /// of a second.
    /// </summary>
    public float Flash { get; set; }

    /// <summary>
    /// Pass facing as 1 or -1. The yaw uses only its sign, but the arm offsets and angles are
    /// multiplied by it, so 0.5 would pull the arms in from 0.42 to 0.21.
    /// </summary>
    public static ShowFigure Build(Scene scene, string name, Vector3 feet, Color body, Color accent, float facing, bool withKnife)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = feet;
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, facing > 0 ? 20f : -20f, 0f);
        var fig = root.AddComponent<ShowFigure>();
        fig.Facing = facing;
        var bodyMat = new Material(name + "Body", body);
        var accentMat = new Material(name + "Accent", accent);
        var dark = new Material(name + "Dark", Color.FromHex("#2b2d42"));
        var box = ShowMeshes.Box(Vector3.One, "limb");
        var head = ShowMeshes.Sphere(0.32f, 6, 10, "head");

        var hips = Part(scene, fig, root.Transform, "Hips", box, accentMat, new Vector3(0, 1.05f, 0), new Vector3(0.55f, 0.3f, 0.32f), 0.3f, 2f);
        var chest = Part(scene, fig, hips, "Chest", box, bodyMat, new Vector3(0, 0.5f, 0), new Vector3(0.62f, 0.7f, 0.36f), 1.1f, 3f);
        Part(scene, fig, chest, "Head", head, bodyMat, new Vector3(0, 0.62f, 0), Vector3.One, 2.1f, 4f);
        var armR = Part(scene, fig, chest, "ArmR", box, bodyMat, new Vector3(0.42f * facing, 0.18f, 0), new Vector3(0.2f, 0.62f, 0.2f), 0.7f, 10f, pivotDown: true, restZ: 55f * facing);
        var handR = Part(scene, fig, armR, "ForearmR", box, accentMat, new Vector3(0, -0.55f, 0), new Vector3(0.18f, 0.5f, 0.18f), 1.7f, 12f, pivotDown: true, restZ: 35f * facing);
        Part(scene, fig, chest, "ArmL", box, bodyMat, new Vector3(-0.42f * facing, 0.18f, 0), new Vector3(0.2f, 0.62f, 0.2f), 2.5f, 8f, pivotDown: true, restZ: -20f * facing);
        Part(scene, fig, hips, "LegR", box, dark, new Vector3(0.17f, -0.15f, 0), new Vector3(0.22f, 0.9f, 0.24f), 0.2f, 3f, pivotDown: true, restZ: 6f);
        Part(scene, fig, hips, "LegL", box, dark, new Vector3(-0.17f, -0.15f, 0), new Vector3(0.22f, 0.9f, 0.24f), 1.2f, 3f, pivotDown: true, restZ: -6f);
        if (withKnife)
        {
            var steel = new Material("Steel", Color.FromHex("#dfe6ee"));
            var handle = new Material("Handle", Color.FromHex("#3a2e2a"));
            var grip = GameObject.Create(scene.Host, "Grip", handR);
            grip.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            // With facing 1, the arm's 55 and the forearm's 35 degrees add up to 90, a level
            // forearm. Turning back 120 leaves the blade 30 degrees off upright, leaning forward.
            grip.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, -120f * facing);
            ShowScene.Place(scene, "Handle", box, handle, new Vector3(0, 0.1f, 0), 0f, 1f, new Vector3(0.1f, 0.3f, 0.1f), grip.Transform);
            ShowScene.Place(scene, "Blade", box, steel, new Vector3(0, 0.62f, 0), 0f, 1f, new Vector3(0.05f, 0.8f, 0.14f), grip.Transform);
            var tip = GameObject.Create(scene.Host, "KnifeTip", grip.Transform);
            // The blade's centre at 0.62 plus half its 0.8 length ends at 1.02, so this point sits
            // just past it.
            tip.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
            fig.KnifeTip = tip.Transform;
        }
        // Must come after the body and knife are built: the list is filled once, and a mesh added
        // later would not flash.
        root.GetComponentsInChildren<MeshRenderer>().ForEach(fig._renderers.Add);
        return fig;
    }

    /// <summary>A joint with a mesh child; limbs hang from their top end so that they swing from the shoulder or hip.</summary>
    private static Transform Part(Scene scene, ShowFigure fig, Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 size, float phase, float swing, bool pivotDown = false, float restZ = 0f)
    {
        var joint = GameObject.Create(scene.Host, name, parent);
        joint.Transform.LocalPosition = at;
        joint.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, restZ);
        // The size scales only the mesh object, never the joint, so child joints keep their
        // offsets. A hanging limb's mesh moves down half its length, 0.45 for a leg of 0.9, which
        // puts the joint at its top end.
        ShowScene.Place(scene, name + "Mesh", mesh, mat, pivotDown ? new Vector3(0, -size.Y / 2f, 0) : Vector3.Zero, 0f, 1f, size, joint.Transform);
        fig._joints.Add((joint.Transform, joint.Transform.LocalRotation, phase, swing));
        return joint.Transform;
    }

    public void Update()
    {
        var t = Time.Time;
        foreach (var (part, rest, phase, amount) in _joints)
        {
            // The phase keeps the joints from moving in step. An amount of 10 swings 10 degrees
            // either way around Z and 4 around X.
            var wobble = MathF.Sin(t * 2.2f + phase) * amount;
            part.LocalRotation = rest * MathUtil.FromEulerDegrees(wobble * 0.4f, 0f, wobble);
        }
        Flash = MathF.Max(0f, Flash - Time.DeltaTime * 4f);
        foreach (var r in _renderers) r.Flash = Flash;
    }
}

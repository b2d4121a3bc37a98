using System.Numerics;
using Edgewise.Engine.Animation;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Content;

/// <summary>
/// The hero: a ragdoll of eleven bodies (hips, chest, head, two-part arms and legs) about 5.4 units tall,
/// holding the knife in its right hand, with the steered knife point on the wrist, a floating hit-point
/// bar and an animation controller for standing and running.
/// </summary>
public static class PlayerPrefab
{
    /// <summary>The ragdoll's hips height: the fight height the revive lifts the hero back to.</summary>
    public const float HipsHeight = 3f;

    private const float S = 3f;

    public static GameObject Build(GameHost host, Vector3 position, Mesh[] weaponMeshes)
    {
        var root = GameObject.Create(host, "Player");
        root.Tag = Tags.Player;
        root.Transform.Position = position;
        var container = GameObject.Create(host, "Body", root.Transform);

        var bodyMat = new Material("HeroBody", Palette.HeroBody);
        var headMat = new Material("HeroHead", Palette.HeroSkin);
        var accentMat = new Material("HeroAccent", Palette.HeroAccent);

        var hips = Part(host, "Hips", container.Transform, new(0f, 1.0f, 0f), new(0.34f, 0.2f, 0.2f), 10f, accentMat);
        hips.AddComponent<PhysicsFigure>();
        var hipBody = hips.GetComponent<Rigidbody>()!;
        // The hero fights hanging at hip height, upright, in the screen plane: only sideways motion and yaw are free.
        hipBody.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ
            | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var chest = Part(host, "Chest", hips.Transform, new(0f, 1.32f, 0f), new(0.36f, 0.4f, 0.2f), 15f, bodyMat);
        Ball(chest, hipBody, new(0f, 1.12f, 0f), Vector3.UnitY, 30f, new JointLimits(-20f, 20f));
        var head = Part(host, "Head", chest.Transform, new(0f, 1.68f, 0f), new(0.24f, 0.24f, 0.24f), 5f, headMat, sphere: true);
        Ball(head, chest.GetComponent<Rigidbody>()!, new(0f, 1.54f, 0f), Vector3.UnitY, 40f, new JointLimits(-40f, 40f));

        GameObject? knifeArm = null;
        foreach (var side in new[] { -1f, 1f })
        {
            var suffix = side < 0 ? "L" : "R";
            var upper = Part(host, "UpperArm" + suffix, chest.Transform, new(side * 0.33f, 1.45f, 0f), new(0.28f, 0.09f, 0.09f), 2f, bodyMat);
            Ball(upper, chest.GetComponent<Rigidbody>()!, new(side * 0.19f, 1.45f, 0f), new Vector3(side, 0f, 0f), 70f, new JointLimits(-30f, 30f));
            var lower = Part(host, "LowerArm" + suffix, upper.Transform, new(side * 0.6f, 1.45f, 0f), new(0.26f, 0.08f, 0.08f), 1.5f, headMat);
            Hinge(lower, upper.GetComponent<Rigidbody>()!, new(side * 0.47f, 1.45f, 0f), Vector3.UnitZ,
                side > 0 ? new JointLimits(0f, 140f) : new JointLimits(-140f, 0f));
            var thigh = Part(host, "UpperLeg" + suffix, hips.Transform, new(side * 0.1f, 0.69f, 0f), new(0.12f, 0.42f, 0.12f), 6f, accentMat);
            Ball(thigh, hipBody, new(side * 0.1f, 0.9f, 0f), -Vector3.UnitY, 60f, new JointLimits(-20f, 20f));
            var shin = Part(host, "LowerLeg" + suffix, thigh.Transform, new(side * 0.1f, 0.25f, 0f), new(0.1f, 0.42f, 0.1f), 4f, bodyMat);
            // The hips hang at a fixed height while fighting: keep the feet's collider clear of the ground, or
            // the ground pushes the shins into their knees the whole fight.
            var shinCollider = shin.GetComponent<BoxCollider>()!;
            shinCollider.Size = new Vector3(0.1f, 0.3f, 0.1f) * S;
            shinCollider.Center = new Vector3(0f, 0.06f, 0f) * S;
            Hinge(shin, thigh.GetComponent<Rigidbody>()!, new(side * 0.1f, 0.47f, 0f), Vector3.UnitX, new JointLimits(-130f, 0f));
            if (side < 0) knifeArm = lower;
        }

        var weapon = BuildWeapon(host, knifeArm!, weaponMeshes[0]);
        // The knife point is centred on its socket: an off-centre grip would let the knife lever the arm apart.
        var knifePoint = GameObject.Create(host, "KnifePoint", knifeArm!.Transform);
        knifePoint.Layer = Layers.Player;
        knifePoint.Transform.Position = root.Transform.Position + new Vector3(-0.8f, 1.45f, 0f) * S;
        knifePoint.AddComponent<SphereCollider>().Radius = 0.06f * S;
        var kpBody = knifePoint.AddComponent<Rigidbody>();
        kpBody.Mass = 1f;
        kpBody.ContinuousCollision = true;
        var kpJoint = knifePoint.AddComponent<BallSocketJoint>();
        kpJoint.ConnectedBody = knifeArm.GetComponent<Rigidbody>();
        kpJoint.Anchor = Vector3.Zero;
        kpJoint.SwingLimit = 180f;

        // The hero faces the way it runs, towards the stage's opponents (+X), knife arm towards the camera.
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        // The blade lies flat in its local XY plane, so its forward axis (the cut plane's normal) stays in the
        // screen plane: cuts split props the way the player sees the blade pass.
        weapon.Transform.Rotation = Quaternion.Identity * MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var hpBar = BuildHpBar(host, hips.Transform);

        var animator = root.AddComponent<Animator>();
        foreach (var bone in new[] { hips, chest, head })
        {
            animator.AddBone(bone.Transform);
        }
        foreach (var name in new[] { "UpperArmL", "LowerArmL", "UpperArmR", "LowerArmR", "UpperLegL", "LowerLegL", "UpperLegR", "LowerLegR" })
        {
            animator.AddBone(root.Transform.FindDeep(name)!);
        }
        HeroPoses.AddTo(animator);

        var hip = hips.AddComponent<PlayerHip>();
        hip.root = root;
        hip.animator = animator;
        hip.weapon = weapon;
        hip.weaponMeshList = weaponMeshes;
        hip.hpSprite = hpBar;
        hip.headRender = head.GetComponent<MeshRenderer>()!;
        hip.bodyRender = chest.GetComponent<MeshRenderer>()!;
        var heal = GameObject.Create(host, "AddHpPs", hips.Transform);
        heal.AddComponent<ParticleEffect>().Style = ParticleStyle.HealGlow();
        hip.addHpPs = heal;
        return root;
    }

    private static GameObject BuildWeapon(GameHost host, GameObject hand, Mesh mesh)
    {
        var weapon = GameObject.Create(host, "weapon", hand.Transform);
        weapon.Layer = Layers.Knife;
        weapon.Transform.Position = hand.Transform.Position + new Vector3(-0.14f * S, 0f, 0f);
        var renderer = weapon.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // The weapon meshes carry their own steel and grip colours.
        renderer.Material = new Material("Weapon", Color.White);
        var collider = weapon.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.35f, 1.6f, 0.3f);
        collider.Center = new Vector3(0f, 1.1f, 0f);
        collider.IsTrigger = true;
        var body = weapon.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;
        weapon.AddComponent<PlayerKnife>();
        return weapon;
    }

    private static GameObject BuildHpBar(GameHost host, Transform hips)
    {
        const float width = 1.6f;
        // The bar rides on the hips, which stay upright and at fighting height in both modes. It turns its +Z to
        // the camera, so the fill lies in front of the trail and the trail in front of the back.
        var bar = GameObject.Create(host, "HpBar", hips);
        bar.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        Quad(host, "Bg", bar.Transform, width + 0.12f, 0.32f, Palette.HpBack, -0.02f, centred: true);
        Quad(host, "TmpHp", bar.Transform, width, 0.2f, Palette.HpTrail, 0f, centred: false).Transform.LocalPosition = new Vector3(-width / 2, 0f, 0f);
        Quad(host, "CurrHp", bar.Transform, width, 0.2f, Palette.HpFill, 0.02f, centred: false).Transform.LocalPosition = new Vector3(-width / 2, 0f, 0f);
        bar.SetActive(false);
        return bar;
    }

    private static GameObject Quad(GameHost host, string name, Transform parent, float w, float h, Color color, float z, bool centred)
    {
        var go = GameObject.Create(host, name, parent);
        var mesh = GameMeshes.Merge("bar:" + name, (GameMeshes.Box(new Vector3(w, h, 0.04f)),
            Matrix4x4.CreateTranslation(centred ? 0f : w / 2, 0f, z)));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color) { Unlit = true };
        r.CastShadows = false;
        return go;
    }

    private static GameObject Part(GameHost host, string name, Transform parent, Vector3 at, Vector3 size, float mass, Material material, bool sphere = false)
    {
        var root = parent.Root;
        var go = GameObject.Create(host, name, parent);
        go.Layer = Layers.Player;
        go.Transform.Position = root.Position + at * S;
        var r = go.AddComponent<MeshRenderer>();
        if (sphere)
        {
            r.Mesh = GameMeshes.HeroHead(size.X / 2 * S * 1.25f);
            go.AddComponent<SphereCollider>().Radius = size.X / 2 * S;
        }
        else
        {
            r.Mesh = GameMeshes.Rounded(size * S);
            go.AddComponent<BoxCollider>().Size = size * S;
        }
        r.Material = material;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        body.ContinuousCollision = true;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        return go;
    }

    private static void Ball(GameObject child, Rigidbody parent, Vector3 anchor, Vector3 axis, float swing, JointLimits twist)
    {
        var root = child.Transform.Root.Position;
        var j = child.AddComponent<BallSocketJoint>();
        j.ConnectedBody = parent;
        j.Anchor = child.Transform.InverseTransformPoint(root + anchor * S);
        j.TwistAxis = child.Transform.InverseTransformDirection(axis);
        j.SwingLimit = swing;
        j.TwistLimits = twist;
    }

    private static void Hinge(GameObject child, Rigidbody parent, Vector3 anchor, Vector3 axis, JointLimits limits)
    {
        var root = child.Transform.Root.Position;
        var h = child.AddComponent<HingeJoint>();
        h.ConnectedBody = parent;
        h.Anchor = child.Transform.InverseTransformPoint(root + anchor * S);
        h.Axis = child.Transform.InverseTransformDirection(axis);
        h.Limits = limits;
        h.UseLimits = true;
    }
}

using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Combat.Props;

namespace Edgewise.Game.Content.Enemies;

/// <summary>
/// Builds the jointed figure that enemies and bosses share, facing the hero (-X): a torso main body that stands
/// on a capsule, a head, two legs, a weapon arm in two parts holding the blade up, a back arm, the floating bar,
/// and the weapon with its steered point. Sizes are for an enemy; a boss passes a larger scale.
/// </summary>
internal sealed class EnemyFigure
{
    // The steered point must swing the arm without hauling the whole figure about: light point and arm, heavy body.
    internal const float PointMass = 0.4f;
    internal const float ArmMass = 0.4f;
    internal const float BodyMass = 12f;
    internal const float BodyDrag = 2f;
    internal const float ParryKnockSpeed = 30f;
    internal const float ArmLength = 0.8f;
    internal static readonly Vector3 BladeHitSize = new(0.3f, 1f, 0.7f);

    public required GameObject Root { get; init; }
    public required GameObject Body { get; init; }
    public required GameObject Head { get; init; }
    public required GameObject Bar { get; init; }
    public required GameObject Weapon { get; init; }
    public required EnemyKnifePoint KnifePoint { get; init; }

    public sealed record Look(Color Body, Color Head, Color Limbs, Color Blade, Color Handle, Color BarFill);

    public static EnemyFigure Build(GameHost host, string name, Transform parent, Vector3 localPosition, float s, Look look, string tag)
    {
        var root = GameObject.Create(host, name, parent);
        root.Transform.LocalPosition = localPosition;
        root.AddComponent<PhysicsFigure>();
        var origin = root.Transform.Position;

        var bodyMat = new Material(name + "Body", look.Body);
        var headMat = new Material(name + "Head", look.Head);
        var limbMat = Shared(name + "Limbs", look.Limbs);

        var body = Part(host, "Body", root.Transform, origin, new Vector3(0f, 2.7f, 0f) * s, new Vector3(1.1f, 1.5f, 0.8f) * s, BodyMass, bodyMat);
        // Deeper than it looks: the hero's knife swings a little out of the screen plane when the hips turn,
        // and a hit the player sees land must count. The camera shows no depth, so nothing looks wrong.
        body.GetComponent<BoxCollider>()!.Size = new Vector3(1.1f, 1.5f, 2.6f) * s;
        // Only the main body answers to the knife: it is the one carrying the enemy's own component.
        body.Tag = tag;
        var capsule = body.AddComponent<CapsuleCollider>();
        // The capsule reaches the ground, so the living figure stands on it and the legs only dangle.
        capsule.Radius = 0.55f * s;
        capsule.Height = 3.9f * s;
        capsule.Center = new Vector3(0f, -0.75f * s, 0f);
        var rg = body.GetComponent<Rigidbody>()!;
        // Upright and in the screen plane while it lives; the death frees every axis.
        rg.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        body.AddComponent<CheckVelocity>();
        rg.Drag = BodyDrag;

        var head = Part(host, "Head", body.Transform, origin, new Vector3(0f, 3.95f, 0f) * s, new Vector3(1f) * s, 2f, headMat, sphereRadius: 0.5f * s);
        Hinge(head, rg, origin + new Vector3(0f, 3.45f, 0f) * s, new JointLimits(-20f, 20f));

        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Part(host, side < 0 ? "LegF" : "LegB", body.Transform, origin, new Vector3(side * 0.28f, 1.05f, 0f) * s,
                new Vector3(0.38f, 1.5f, 0.38f) * s, 2f, limbMat);
            Hinge(leg, rg, origin + new Vector3(side * 0.28f, 1.9f, 0f) * s, new JointLimits(-25f, 25f));
        }

        var backArm = Part(host, "ArmB", body.Transform, origin, new Vector3(0.72f, 2.75f, 0f) * s, new Vector3(0.3f, 1.1f, 0.3f) * s, 0.5f, limbMat);
        Hinge(backArm, rg, origin + new Vector3(0.62f, 3.25f, 0f) * s, new JointLimits(-40f, 40f));

        const float shoulder = -0.55f;
        var upperLength = 0.9f * ArmLength;
        var lowerLength = 0.8f * ArmLength;
        var upper = Part(host, "UpperArm", body.Transform, origin, new Vector3(shoulder - upperLength / 2f, 3.25f, 0f) * s,
            new Vector3(upperLength, 0.3f, 0.3f) * s, ArmMass, limbMat);
        Hinge(upper, rg, origin + new Vector3(shoulder, 3.25f, 0f) * s, new JointLimits(-80f, 80f));
        var elbow = shoulder - upperLength;
        var lower = Part(host, "LowerArm", upper.Transform, origin, new Vector3(elbow - lowerLength / 2f, 3.25f, 0f) * s,
            new Vector3(lowerLength, 0.28f, 0.28f) * s, ArmMass, limbMat);
        Hinge(lower, upper.GetComponent<Rigidbody>()!, origin + new Vector3(elbow, 3.25f, 0f) * s, new JointLimits(-100f, 40f));

        var (weapon, point) = BuildWeapon(host, lower, origin + new Vector3(elbow - lowerLength - 0.05f, 3.25f, 0f) * s, s, look);
        var bar = BuildBar(host, body.Transform, new Vector3(0f, 2.2f * s, 0f), 1.4f * MathF.Sqrt(s), look.BarFill);

        return new EnemyFigure { Root = root, Body = body, Head = head, Bar = bar, Weapon = weapon, KnifePoint = point };
    }

    /// <summary>Fills in what every enemy and boss reads from its figure.</summary>
    public void Wire(Enemy enemy, float totalHp)
    {
        enemy.root = Root;
        enemy.totalHp = totalHp;
        enemy.hpSprite = Bar;
        enemy.headRender = Head.GetComponent<MeshRenderer>()!;
        enemy.bodyRender = Body.GetComponent<MeshRenderer>()!;
        enemy.knifePoint = KnifePoint;
        enemy.coinPrefab = CoinPrefab.Template;
    }

    private static (GameObject Weapon, EnemyKnifePoint Point) BuildWeapon(GameHost host, GameObject hand, Vector3 at, float s, Look look)
    {
        var weapon = GameObject.Create(host, "Weapon", hand.Transform);
        weapon.Layer = Layers.Enemy;
        weapon.Transform.Position = at;
        Vector2[] outline = [new(-0.14f, 0.35f), new(0.22f, 0.35f), new(0.3f, 1.9f), new(0.0f, 2.45f), new(-0.14f, 2.0f)];
        var blade = GameMeshes.Prism("enemy blade", outline, 0.2f);
        // A dark rim just outside the steel, thinner than the blade so it only shows round the edge: a pale
        // blade stays readable on a pale ground or sky.
        var rim = MeshTools.Tinted(GameMeshes.Prism("enemy blade rim", GameMeshes.Grown(outline, 0.07f), 0.12f), Palette.BladeRim);
        var r = weapon.AddComponent<MeshRenderer>();
        r.Mesh = GameMeshes.Merge("enemy blade " + s.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (blade, Matrix4x4.CreateScale(s)),
            (rim, Matrix4x4.CreateScale(s)),
            (GameMeshes.Box(new Vector3(0.6f, 0.1f, 0.2f)), Matrix4x4.CreateTranslation(0f, 0.33f, 0f) * Matrix4x4.CreateScale(s)));
        r.Material = Shared("EnemyBlade", look.Blade);
        var handle = GameObject.Create(host, "Handle", weapon.Transform);
        handle.Transform.LocalPosition = Vector3.Zero;
        var hr = handle.AddComponent<MeshRenderer>();
        hr.Mesh = GameMeshes.Box(new Vector3(0.18f, 0.6f, 0.18f) * s);
        hr.Material = Shared("EnemyHandle", look.Handle);
        var body = weapon.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 1f;

        // The steered point sits in the blade's middle, held to the forearm almost rigidly, so that the blade the
        // player sees is where the hits come from.
        var point = GameObject.Create(host, "WeaponPoint", weapon.Transform);
        point.Layer = Layers.Enemy;
        point.Tag = Tags.EnemyWeapon;
        point.Transform.LocalPosition = new Vector3(0f, 1.4f * s, 0f);
        var trigger = point.AddComponent<BoxCollider>();
        trigger.Size = BladeHitSize * s;
        trigger.IsTrigger = true;
        var pointBody = point.AddComponent<Rigidbody>();
        pointBody.Mass = PointMass;
        var hinge = point.AddComponent<HingeJoint>();
        hinge.ConnectedBody = hand.GetComponent<Rigidbody>();
        hinge.Anchor = Vector3.Zero;
        hinge.Axis = Vector3.UnitZ;
        hinge.Limits = new JointLimits(-5f, 5f);
        hinge.UseLimits = true;
        // The speed cap lets the steering's 40 units/s through but turns a parry's bounce (the blade's velocity
        // times -80, thousands of units a second) into a hard knock back before the next step: uncapped, the
        // blade would tear loose from the arm and sweep back through the hero on its way.
        point.AddComponent<CheckVelocity>().power = ParryKnockSpeed;
        var knifePoint = point.AddComponent<EnemyKnifePoint>();
        // Still until the fight begins: a blade steered from the start would haul its enemy across the stage
        // before the first press. The re-arming watcher starts it once the level runs.
        knifePoint.canAttack = false;
        return (weapon, knifePoint);
    }

    private static GameObject BuildBar(GameHost host, Transform parent, Vector3 at, float width, Color fill)
    {
        var bar = GameObject.Create(host, "HpBar", parent);
        bar.Transform.LocalPosition = at;
        // The bar turns its +Z to the camera with world down as up, so its local +X is the screen's left: the fill
        // sits in front (+Z) and shrinks toward its +X end, which reads as a bar emptying to the left.
        Quad(host, "Bg", bar.Transform, width + 0.12f, 0.3f, Palette.HpBack, -0.02f, centred: true);
        Quad(host, "CurrHp", bar.Transform, width, 0.18f, fill, 0.02f, centred: false).Transform.LocalPosition = new Vector3(width / 2, 0f, 0f);
        return bar;
    }

    private static GameObject Quad(GameHost host, string name, Transform parent, float w, float h, Color color, float z, bool centred)
    {
        var go = GameObject.Create(host, name, parent);
        var mesh = GameMeshes.Merge(FormattableString.Invariant($"enemy bar:{name}:{w}:{h}"), (GameMeshes.Box(new Vector3(w, h, 0.04f)),
            Matrix4x4.CreateTranslation(centred ? 0f : -w / 2, 0f, z)));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color) { Unlit = true };
        r.CastShadows = false;
        return go;
    }

    private static readonly Dictionary<(string, Color), Material> _shared = new();

    /// <summary>
    /// One material for every figure's parts of this name and colour, so all enemies' limbs and blades are
    /// drawn together. Only the body and head flash by changing their colour; they keep their own.
    /// </summary>
    private static Material Shared(string name, Color color)
    {
        lock (_shared)
        {
            if (!_shared.TryGetValue((name, color), out var m)) _shared[(name, color)] = m = new Material(name, color);
            return m;
        }
    }

    private static GameObject Part(GameHost host, string name, Transform parent, Vector3 origin, Vector3 at, Vector3 size, float mass,
        Material material, float sphereRadius = 0f)
    {
        var go = GameObject.Create(host, name, parent);
        go.Layer = Layers.Enemy;
        go.Transform.Position = origin + at;
        var r = go.AddComponent<MeshRenderer>();
        if (sphereRadius > 0f)
        {
            r.Mesh = GameMeshes.Sphere(sphereRadius, 6, 10);
            go.AddComponent<SphereCollider>().Radius = sphereRadius;
        }
        else
        {
            r.Mesh = GameMeshes.Rounded(size);
            go.AddComponent<BoxCollider>().Size = size;
        }
        r.Material = material;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        if (go.Name != "Body") go.AddComponent<CheckVelocity>();
        return go;
    }

    private static void Hinge(GameObject child, Rigidbody parent, Vector3 worldAnchor, JointLimits limits)
    {
        var h = child.AddComponent<HingeJoint>();
        h.ConnectedBody = parent;
        h.Anchor = child.Transform.InverseTransformPoint(worldAnchor);
        // Every joint turns in the screen plane, so the figure folds where the player can see it.
        h.Axis = child.Transform.InverseTransformDirection(Vector3.UnitZ);
        h.Limits = limits;
        h.UseLimits = true;
    }
}

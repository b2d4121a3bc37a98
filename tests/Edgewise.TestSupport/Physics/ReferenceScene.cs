/*
 * Describes a physics scene as plain data, then builds it on request. Create fills a list of body
 * plans and a list of joint plans, in which bodies are named by their index. Instantiate turns
 * those lists into game objects with colliders, rigidbodies and joints, while CreateBare turns
 * them into solver bodies and constraints. Both walk the body list in order, so index i is the
 * same body in either result. Plans use world-space positions, anchors and axes for the starting
 * pose, and a parent has to be listed before its children.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Edgewise.Engine.Physics.Reference;

/// <summary>
/// The fight scene the physics settings are measured on: an 11-body ragdoll holding a 1 kg knife point,
/// three 8-body hinge-jointed enemies, coins, convex pieces whose origin lies far from their points, a floor
/// and three walls. The same description is built through the engine's layer or straight into the solver,
/// so the two can be compared body for body.
/// </summary>
internal sealed class ReferenceScene
{
    public const float WallThickness = 0.5f;
    public const float RoomHalfWidth = 4f;
    public const float RoomHeight = 5f;

    /// <summary>The floor and walls run from -RoomDepth to +RoomDepth along Z; the room is open at both ends.</summary>
    public const float RoomDepth = 10f;


    /// <summary>
    /// A body's place in this list is its identity: parents, joints and KnifePoint refer to it, so
    /// inserting or removing an entry after the joints are made would break them.
    /// </summary>
    public List<BodyPlan> Bodies { get; } = new();

    public List<JointPlan> Joints { get; } = new();

    /// <summary>
    /// Stays -1 until AddRagdoll runs. Both builders index their body arrays with it, so they need
    /// a scene that came from Create.
    /// </summary>
    public int KnifePoint { get; private set; } = -1;

    public static ReferenceScene Create(int enemies = 3, int coins = 40, int pieces = 16)
    {
        var s = new ReferenceScene();
        s.AddRoom();
        s.AddRagdoll();
        float[] enemyX = [-2.6f, 1.6f, 2.9f];
        // Figure ids start at 2 because the ragdoll is 1 and 0 means no figure. The x positions
        // repeat after three enemies.
        for (var i = 0; i < enemies; i++) s.AddEnemy(enemyX[i % enemyX.Length], i + 2);
        // The fixed seed makes equal counts give equal scenes. Coins draw first, so changing the
        // number of pieces leaves the coins where they were, but changing the number of coins
        // moves the pieces.
        var rng = new SplitMix(7);
        for (var i = 0; i < coins; i++)
        {
            var p = new Vector3(rng.Range(-3.4f, 3.4f), rng.Range(0.3f, 3.5f), rng.Range(-0.8f, 0.8f));
            s.Bodies.Add(new BodyPlan($"Coin{i}", ShapeKind.Box, new Vector3(0.15f, 0.05f, 0.15f), p, 0.1f) { Parent = -1 });
        }
        for (var i = 0; i < pieces; i++)
        {
            // The points sit 5 units from the object's origin, as a slice piece's do.
            var center = new Vector3(rng.Range(-3.3f, 3.3f), rng.Range(0.4f, 2.5f), rng.Range(-0.6f, 0.6f));
            var far = new Vector3(5f, 0f, 0f);
            var pts = new Vector3[12];
            for (var k = 0; k < pts.Length; k++)
            {
                pts[k] = far + new Vector3(rng.Range(-0.15f, 0.15f), rng.Range(-0.12f, 0.12f), rng.Range(-0.15f, 0.15f));
            }
            // The object is moved back by the same offset the points carry, so the cloud surrounds
            // center. With center (1, 1, 0) the object sits at (-4, 1, 0) and its points lie near
            // x = -4 + 5 = 1. Size is zero because the points alone give the shape.
            s.Bodies.Add(new BodyPlan($"Piece{i}", ShapeKind.Points, Vector3.Zero, center - far, 0.5f) { Points = pts });
        }
        return s;
    }

    private void AddRoom()
    {
        // The top face is at y = 0, and the width of 10 reaches 1 unit past each wall's inner
        // face, so no gap opens at the foot of the walls. The zero mass is not used for static
        // bodies.
        Bodies.Add(new BodyPlan("Floor", ShapeKind.Box, new Vector3(2 * RoomHalfWidth + 2f, 1f, 2 * RoomDepth), new Vector3(0f, -0.5f, 0f), 0f) { Static = true });
        // The centre is pushed out by half the thickness, to x = -4.25, which puts the inner face
        // exactly at -RoomHalfWidth. The height of 6 around y = 2.5 runs from -0.5 to 5.5,
        // overlapping both floor and ceiling.
        Bodies.Add(new BodyPlan("LeftWall", ShapeKind.Box, new Vector3(WallThickness, RoomHeight + 1f, 2 * RoomDepth),
            new Vector3(-RoomHalfWidth - WallThickness / 2f, RoomHeight / 2f, 0f), 0f) { Static = true });
        Bodies.Add(new BodyPlan("RightWall", ShapeKind.Box, new Vector3(WallThickness, RoomHeight + 1f, 2 * RoomDepth),
            new Vector3(RoomHalfWidth + WallThickness / 2f, RoomHeight / 2f, 0f), 0f) { Static = true });
        Bodies.Add(new BodyPlan("UpWall", ShapeKind.Box, new Vector3(2 * RoomHalfWidth + 1f, WallThickness, 2 * RoomDepth),
            new Vector3(0f, RoomHeight + WallThickness / 2f, 0f), 0f) { Static = true });
    }

    private void AddRagdoll()
    {
        const int figure = 1;
        var hips = Add("Hips", ShapeKind.Box, new(0.34f, 0.2f, 0.2f), new(0f, 1.0f, 0f), 10f, -1, figure);
        var chest = Add("Chest", ShapeKind.Box, new(0.36f, 0.4f, 0.2f), new(0f, 1.32f, 0f), 15f, hips, figure);
        var head = Add("Head", ShapeKind.Sphere, new(0.12f), new(0f, 1.68f, 0f), 5f, chest, figure);
        Ball(hips, chest, new(0f, 1.12f, 0f), Vector3.UnitY, 30f, new JointLimits(-20f, 20f));
        Ball(chest, head, new(0f, 1.54f, 0f), Vector3.UnitY, 40f, new JointLimits(-40f, 40f));
        foreach (var side in new[] { -1f, 1f })
        {
            var upper = Add(side < 0 ? "UpperArmL" : "UpperArmR", ShapeKind.Box, new(0.28f, 0.09f, 0.09f), new(side * 0.33f, 1.45f, 0f), 2f, chest, figure);
            var lower = Add(side < 0 ? "LowerArmL" : "LowerArmR", ShapeKind.Box, new(0.26f, 0.08f, 0.08f), new(side * 0.6f, 1.45f, 0f), 1.5f, upper, figure);
            Ball(chest, upper, new(side * 0.19f, 1.45f, 0f), new Vector3(side, 0f, 0f), 70f, new JointLimits(-30f, 30f));
            // The arms point in opposite directions but share the Z axis, so a mirrored elbow bend
            // needs the opposite sign: 0 to 140 on the right, -140 to 0 on the left. The knees
            // below turn about X, which a left-right mirror leaves alone, so they share one range.
            Hinge(upper, lower, new(side * 0.47f, 1.45f, 0f), Vector3.UnitZ, side > 0 ? new JointLimits(0f, 140f) : new JointLimits(-140f, 0f));
            var thigh = Add(side < 0 ? "UpperLegL" : "UpperLegR", ShapeKind.Box, new(0.12f, 0.42f, 0.12f), new(side * 0.1f, 0.69f, 0f), 6f, hips, figure);
            var shin = Add(side < 0 ? "LowerLegL" : "LowerLegR", ShapeKind.Box, new(0.1f, 0.42f, 0.1f), new(side * 0.1f, 0.25f, 0f), 4f, thigh, figure);
            Ball(hips, thigh, new(side * 0.1f, 0.9f, 0f), -Vector3.UnitY, 60f, new JointLimits(-20f, 20f));
            Hinge(thigh, shin, new(side * 0.1f, 0.47f, 0f), Vector3.UnitX, new JointLimits(-130f, 0f));
            if (side > 0)
            {
                // The knife point is centred on its socket: an off-centre grip lets the knife lever the arm apart.
                KnifePoint = Add("KnifePoint", ShapeKind.Sphere, new(0.06f), new(0.8f, 1.45f, 0f), 1f, lower, figure);
                // A swing of 180 and a null twist leave the point free to turn; only its position
                // is tied to the forearm.
                Ball(lower, KnifePoint, new(0.8f, 1.45f, 0f), Vector3.UnitX, 180f, null);
            }
        }
    }

    /// <summary>
    /// Adds eight bodies: a torso, a head, and an arm, forearm and leg on each side. All seven
    /// hinges turn about Z, so the limbs bend in the XY plane.
    /// </summary>
    private void AddEnemy(float x, int figure)
    {
        var torso = Add($"Enemy{figure}", ShapeKind.Box, new(0.3f, 0.5f, 0.2f), new(x, 1.2f, 0f), 10f, -1, figure, ccd: false);
        var head = Add($"Enemy{figure}Head", ShapeKind.Sphere, new(0.1f), new(x, 1.57f, 0f), 3f, torso, figure, ccd: false);
        Hinge(torso, head, new(x, 1.46f, 0f), Vector3.UnitZ, new JointLimits(-30f, 30f));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Add($"Enemy{figure}Arm{side}", ShapeKind.Box, new(0.08f, 0.28f, 0.08f), new(x + side * 0.2f, 1.28f, 0f), 1.5f, torso, figure, ccd: false);
            var fore = Add($"Enemy{figure}Fore{side}", ShapeKind.Box, new(0.07f, 0.26f, 0.07f), new(x + side * 0.2f, 1.0f, 0f), 1f, arm, figure, ccd: false);
            var leg = Add($"Enemy{figure}Leg{side}", ShapeKind.Box, new(0.1f, 0.5f, 0.1f), new(x + side * 0.08f, 0.7f, 0f), 4f, torso, figure, ccd: false);
            Hinge(torso, arm, new(x + side * 0.2f, 1.42f, 0f), Vector3.UnitZ, new JointLimits(-80f, 80f));
            Hinge(arm, fore, new(x + side * 0.2f, 1.14f, 0f), Vector3.UnitZ, new JointLimits(-90f, 0f));
            Hinge(torso, leg, new(x + side * 0.08f, 0.95f, 0f), Vector3.UnitZ, new JointLimits(-45f, 45f));
        }
    }

    /// <summary>
    /// Appends a plan and returns its index, which callers pass on as a parent or joint end. Size
    /// holds full box extents, or the radius in X for a sphere.
    /// </summary>
    private int Add(string name, ShapeKind kind, Vector3 size, Vector3 pos, float mass, int parent, int figure, bool ccd = true)
    {
        Bodies.Add(new BodyPlan(name, kind, size, pos, mass) { Parent = parent, Figure = figure, Ccd = ccd });
        return Bodies.Count - 1;
    }

    private void Ball(int a, int b, Vector3 anchor, Vector3 axis, float swing, JointLimits? twist) =>
        Joints.Add(new JointPlan(JointKind.BallSocket, a, b, anchor, axis, null, swing, twist));

    private void Hinge(int a, int b, Vector3 anchor, Vector3 axis, JointLimits limits) =>
        Joints.Add(new JointPlan(JointKind.Hinge, a, b, anchor, axis, limits, 180f, null));

    /// <summary>
    /// Builds the scene as engine objects; joints sit on the child body's object. With a weapon, the
    /// right forearm also holds a kinematic trigger blade, as the player's does (the solver alone has no
    /// triggers, so the bare build never has one).
    /// </summary>
    public Instance Instantiate(GameHost host, bool withWeapon = false)
    {
        var objects = new GameObject[Bodies.Count];
        var bodies = new Rigidbody?[Bodies.Count];
        using (host.BeginBuild())
        {
            for (var i = 0; i < Bodies.Count; i++)
            {
                var plan = Bodies[i];
                // The parent's slot must already be filled, which is why parents come first in the
                // list.
                var parent = plan.Parent >= 0 ? objects[plan.Parent].Transform : null;
                var go = GameObject.Create(host, plan.Name, parent);
                // Sets the world position after parenting, so the plan's coordinates hold however
                // deep the object is nested.
                go.Transform.Position = plan.Position;
                // Only a figure's root body gets this component: one for the ragdoll and one for
                // each enemy.
                if (plan.Figure != 0 && plan.Parent < 0) go.AddComponent<PhysicsFigure>();
                switch (plan.Kind)
                {
                    case ShapeKind.Box: go.AddComponent<BoxCollider>().Size = plan.Size; break;
                    case ShapeKind.Sphere: go.AddComponent<SphereCollider>().Radius = plan.Size.X; break;
                    case ShapeKind.Points: go.AddComponent<MeshCollider>().SetPoints(plan.Points!); break;
                }
                // Static bodies get a collider but no rigidbody, so their slot in bodies stays
                // null.
                if (!plan.Static)
                {
                    var rb = go.AddComponent<Rigidbody>();
                    rb.Mass = plan.Mass;
                    rb.ContinuousCollision = plan.Ccd;
                    rb.Drag = 0f;
                    rb.AngularDrag = 0f;
                    bodies[i] = rb;
                }
                objects[i] = go;
            }
        }
        // Joints wait until all bodies exist, since each one looks up two of them by index.
        var joints = new List<Joint>();
        foreach (var j in Joints)
        {
            var go = objects[j.B];
            Joint joint;
            if (j.Kind == JointKind.Hinge)
            {
                var h = go.AddComponent<HingeJoint>();
                h.Axis = go.Transform.InverseTransformDirection(j.Axis);
                h.Limits = j.Limits!.Value;
                h.UseLimits = true;
                joint = h;
            }
            else
            {
                var b = go.AddComponent<BallSocketJoint>();
                b.TwistAxis = go.Transform.InverseTransformDirection(j.Axis);
                b.SwingLimit = j.Swing;
                b.TwistLimits = j.Twist;
                joint = b;
            }
            // The plan's world anchor becomes local to the child. For the right elbow, 0.47
            // against a forearm centre of 0.6 gives x = -0.13, the inner end of the 0.26 long box.
            joint.Anchor = go.Transform.InverseTransformPoint(j.Anchor);
            joint.ConnectedBody = bodies[j.A];
            joints.Add(joint);
        }
        GameObject? weapon = null;
        if (withWeapon)
        {
            // The forearm is found by name, so renaming it in AddRagdoll makes FindIndex return -1
            // and the lookup throw.
            var arm = objects[Bodies.FindIndex(b => b.Name == "LowerArmR")];
            weapon = GameObject.Create(host, "weapon", arm.Transform);
            // Centred at x = 1.1 with a length of 0.6, the blade runs from 0.8, the knife point's
            // centre, out to 1.4. It is not a body plan, so it shifts no indices.
            weapon.Transform.Position = new Vector3(1.1f, 1.45f, 0f);
            var blade = weapon.AddComponent<BoxCollider>();
            blade.Size = new Vector3(0.6f, 0.05f, 0.12f);
            blade.IsTrigger = true;
            weapon.AddComponent<Rigidbody>().IsKinematic = true;
        }
        return new Instance(objects, bodies, joints, bodies[KnifePoint]!, weapon);
    }

    /// <summary>Builds the same bodies straight into a solver world with the same step settings.</summary>
    public BareInstance CreateBare(PhysicsSettings settings)
    {
        var world = PhysicsWorld.CreateSolverWorld(settings);
        world.BroadPhaseFilter = new FigureFilter();
        var bodies = new JRigidBody[Bodies.Count];
        for (var i = 0; i < Bodies.Count; i++)
        {
            var plan = Bodies[i];
            var b = world.CreateRigidBody();
            RigidBodyShape shape = plan.Kind switch
            {
                ShapeKind.Sphere => new SphereShape(plan.Size.X),
                ShapeKind.Points => new PointCloudShape(Centred(plan.Points!, out var centroid)),
                _ => new BoxShape(plan.Size.X, plan.Size.Y, plan.Size.Z),
            };
            b.AddShape(shape);
            var pos = plan.Position;
            if (plan.Kind == ShapeKind.Points)
            {
                Centred(plan.Points!, out var c);
                // The shape was recentred on its mass centre, so the body moves by the same amount
                // and each point keeps its world place: (position + c) + (p - c) = position + p. A
                // piece's solver position is therefore its mass centre, not plan.Position.
                pos += c;
            }
            b.Position = pos;
            b.Tag = plan.Figure;
            if (plan.Static)
            {
                b.MotionType = MotionType.Static;
            }
            else
            {
                // Derives the inertia from the attached shape, so the shape has to be added first;
                // the figure scaling below then reads the result.
                b.SetMassInertia(plan.Mass);
                if (plan.Figure != 0)
                {
                    var inv = b.InverseInertia;
                    // The final true marks the values as inverses. Dividing the inverse inertia by
                    // the scale multiplies the inertia itself: a scale of 2 doubles resistance to
                    // turning and leaves the mass unchanged.
                    b.SetMassInertia(JSymmetricMatrix.Multiply(inv, 1f / settings.FigureInertiaScale), 1f / plan.Mass, true);
                }
                b.Damping = (0f, 0f);
                // The setting can turn continuous collision on for enemies, whose plans have it
                // off, but not for coins and pieces, which belong to no figure.
                b.EnableCcd = plan.Ccd || (plan.Figure != 0 && settings.FigureContinuousCollision);
            }
            bodies[i] = b;
        }
        foreach (var j in Joints)
        {
            var a = bodies[j.A];
            var b = bodies[j.B];
            if (j.Kind == JointKind.Hinge)
            {
                var l = j.Limits!.Value;
                _ = new JHinge(world, a, b, j.Anchor, j.Axis, AngularLimit.FromDegree(l.Min, l.Max), JointDrive.None);
            }
            else
            {
                // The socket only pins the anchor. Swing and twist are separate constraints, left
                // out when the swing is 180 or more or the twist is null, as for the knife point.
                world.CreateConstraint<BallSocket>(a, b).Initialize(j.Anchor);
                if (j.Swing < 180f) world.CreateConstraint<ConeLimit>(a, b).Initialize(j.Axis, AngularLimit.FromDegree(0f, j.Swing));
                if (j.Twist is { } t) world.CreateConstraint<TwistAngle>(a, b).Initialize(j.Axis, j.Axis, AngularLimit.FromDegree(t.Min, t.Max));
            }
        }
        // The result owns the solver world, so the caller must dispose it.
        return new BareInstance(world, bodies, bodies[KnifePoint]);
    }

    /// <summary>
    /// Shifts the points so the shape's mass centre lies at the origin, and returns that centre. It
    /// comes from the solver's own mass calculation, not from averaging the points.
    /// </summary>
    private static JVector[] Centred(Vector3[] points, out Vector3 centroid)
    {
        var shape = new PointCloudShape(points.Select(p => (JVector)p).ToArray());
        shape.CalculateMassInertia(out _, out var com, out _);
        centroid = com;
        // A lambda cannot capture an out parameter, hence the local copy.
        var c = centroid;
        return points.Select(p => (JVector)(p - c)).ToArray();
    }

    internal enum ShapeKind
    {
        Box,
        Sphere,
        Points,
    }

    internal enum JointKind
    {
        Hinge,
        BallSocket,
    }

    /// <summary>
    /// Mass is ignored when Static is set, and Points is required when Kind is Points. Figure 0
    /// means the body belongs to no figure.
    /// </summary>
    internal sealed record BodyPlan(string Name, ShapeKind Kind, Vector3 Size, Vector3 Position, float Mass)
    {
        public int Parent { get; init; } = -1;
        public int Figure { get; init; }
        public bool Static { get; init; }
        public bool Ccd { get; init; }
        public Vector3[]? Points { get; init; }
    }

    /// <summary>
    /// A is the parent side and B the child. Limits is set for hinges only; Swing and Twist matter
    /// only for ball sockets. Angles are in degrees.
    /// </summary>
    internal sealed record JointPlan(JointKind Kind, int A, int B, Vector3 Anchor, Vector3 Axis, JointLimits? Limits, float Swing, JointLimits? Twist);

    /// <summary>
    /// Objects and Bodies share the plan indices. Weapon is null unless it was asked for.
    /// </summary>
    internal sealed record Instance(GameObject[] Objects, Rigidbody?[] Bodies, List<Joint> Joints, Rigidbody KnifePoint, GameObject? Weapon);

    internal sealed record BareInstance(World World, JRigidBody[] Bodies, JRigidBody KnifePoint) : IDisposable
    {
        public void Dispose() => World.Dispose();
    }

    /// <summary>Same-figure pairs never collide, as in the engine's layer.</summary>
    private sealed class FigureFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Returns true to let a pair through to collision. Figures 1 and 1 are rejected, while 1
        /// and 2, 1 and 0, or 0 and 0 pass, so loose objects still hit each other.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var fa = sa.RigidBody.Tag is int x ? x : 0;
            var fb = sb.RigidBody.Tag is int y ? y : 0;
            return fa == 0 || fa != fb;
        }
    }
}

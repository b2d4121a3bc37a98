using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A scene's physics: one solver world per scene load, disposed with the scene. Each physics step it moves
/// bodies to transforms that code changed, steps the solver, writes dynamic poses back into transforms and
/// reports trigger contacts that began. It also answers ray casts and delivers clicks on colliders.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    private const float PoseEpsilon = 1e-5f;
    private const int MaxTriggerSamples = 32;

    private static bool _warmedUp;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _holders = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Joint> _joints = new();
    private readonly List<PhysicsBody> _frozenRotation = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<(Collider A, Collider B)> _began = new();
    private readonly List<Component> _handlerBuffer = new();
    private readonly List<PhysicsBody> _removeBuffer = new();
    private HashSet<long> _pairs = new();
    private HashSet<long> _pairsNext = new();
    private readonly HashSet<long> _passedThrough = new();
    private readonly WorldBoundsGuard _bounds = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPre _centreFilter;
    private readonly DynamicTree.RayCastFilterPost _centreEntering;
    private readonly DynamicTree.SweepCastFilterPost _sweepEntering;
    private readonly World.WorldStep _postSubStep;
    private int _rayMask;
    private bool _rayTriggers;
    private PhysicsBody? _sweepBody;
    private bool _structureDirty;
    private bool _disposed;

    public PhysicsWorld(SceneType scene, PhysicsSettings settings)
    {
        Scene = scene;
        Settings = settings;
        if (settings.WarmUp && !_warmedUp)
        {
            _warmedUp = true;
            PhysicsWarmUp.Run(settings);
        }
        Jitter = CreateSolverWorld(settings);
        Jitter.BroadPhaseFilter = new PhysicsBodyFilter(settings.Layers);
        _rayFilter = RayAccepts;
        _sweepFilter = SweepAccepts;
        _centreFilter = SweepAccepts;
        _centreEntering = static r => r.Lambda > 1e-6f;
        // A surface the sphere already touches is the solver's business; what matters is the first one the
        // step would carry it into. Without this, a coin pressed into the floor never sees the wall beside it.
        _sweepEntering = static r => r.Lambda > 1e-6f;
        _postSubStep = OnPostSubStep;
        Jitter.PostSubStep += _postSubStep;
    }

    public SceneType Scene { get; }

    public PhysicsSettings Settings { get; }

    public LayerCollisionMatrix Layers => Settings.Layers;

    public int BodyCount => _bodies.Count;

    /// <summary>Trigger contacts that began in the last step, counted (for tests and diagnostics).</summary>
    public int LastStepTriggerContacts { get; private set; }

    internal World Jitter { get; }

    internal float FixedDeltaTime => Scene.Host.Time.FixedDeltaTime;

    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The solver's own code, for a warm-up that compiles it ahead of the first fight.</summary>
    public static System.Reflection.Assembly SolverAssembly => typeof(World).Assembly;

    /// <summary>The world of the scene an object lives in, if physics is on.</summary>
    public static PhysicsWorld? Find(SceneType scene) => scene.GetSystem<PhysicsWorld>();

    internal static World CreateSolverWorld(PhysicsSettings settings)
    {
        var world = new World
        {
            Gravity = settings.Gravity,
            SubstepCount = Math.Max(1, settings.SubstepCount),
            SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxIterations)),
            AllowDeactivation = settings.AllowSleep,
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        return world;
    }

    // ---- registration -------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var body = new PhysicsBody(this, rb.GameObject, rb);
        rb.Body = body;
        UpdateHierarchy(body);
        body.ApplyGravitySwitch();
        body.ApplyContinuous();
        body.GravityApplied = false;
        _bodies.Add(body);
        MarkStructureDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.Body = null;
        DropBody(body);
        MarkStructureDirty();
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || _colliders.Contains(c)) return;
        _colliders.Add(c);
        MarkStructureDirty();
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
        Detach(c);
        MarkStructureDirty();
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed || _joints.Contains(j)) return;
        _joints.Add(j);
        MarkStructureDirty();
    }

    internal void RemoveJoint(Joint j)
    {
        _joints.Remove(j);
        TeardownJoint(j);
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    private void DropBody(PhysicsBody body)
    {
        if (body.Removed) return;
        foreach (var c in body.Colliders)
        {
            c.Owner = null;
            c.Shape = null;
        }
        body.Colliders.Clear();
        foreach (var j in _joints)
        {
            if (ReferenceEquals(j.BodyA, body) || ReferenceEquals(j.BodyB, body)) TeardownJoint(j);
        }
        foreach (var other in _bodies) other.Ignored.Remove(body);
        body.Removed = true;
        _bounds.Forget(body);
        _bodies.Remove(body);
        _frozenRotation.Remove(body);
        if (!_disposed && body.Body.IsValid) Jitter.Remove(body.Body);
    }

    private void Detach(Collider c)
    {
        var owner = c.Owner;
        if (owner is null) return;
        if (c.Shape is { } shape && shape.IsAttached) owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        c.Owner = null;
        owner.Colliders.Remove(c);
        owner.MarkShapesDirty();
        if (owner.IsStaticHolder && owner.Colliders.Count == 0)
        {
            _holders.Remove(owner.Owner);
            DropBody(owner);
        }
    }

    private void TeardownJoint(Joint j)
    {
        if (j.BodyA is { } a && j.BodyB is { } b)
        {
            a.Ignored.Remove(b);
            b.Ignored.Remove(a);
        }
        j.Teardown();
        j.BodyA = null;
        j.BodyB = null;
    }

    /// <summary>Puts new colliders on their bodies, rebuilds changed shapes and makes pending joints.</summary>
    internal void SyncStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var wanted = c.FindBodyComponent()?.Body ?? HolderFor(c.GameObject);
            if (ReferenceEquals(wanted, c.Owner)) continue;
            Detach(c);
            c.Owner = wanted;
            wanted.Colliders.Add(c);
            wanted.MarkShapesDirty();
        }
        _structureDirty = false;
        foreach (var b in _bodies)
        {
            if (b.ShapesDirty) b.RebuildShapes();
        }
        _triggers.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && c.Shape is not null) _triggers.Add(c);
        }
        _frozenRotation.Clear();
        foreach (var b in _bodies)
        {
            if (b.HasFrozenRotation) _frozenRotation.Add(b);
        }
        foreach (var j in _joints)
        {
            if (!j.IsBuilt) TryBuild(j);
        }
    }

    private PhysicsBody HolderFor(GameObject go)
    {
        if (_holders.TryGetValue(go, out var holder) && !holder.Removed) return holder;
        holder = new PhysicsBody(this, go, null);
        UpdateHierarchy(holder);
        _holders[go] = holder;
        _bodies.Add(holder);
        return holder;
    }

    private void TryBuild(Joint j)
    {
        var own = j.GetComponent<Rigidbody>()?.Body;
        if (own is null || own.Removed) return;
        var connected = j.ConnectedBody;
        PhysicsBody? other = null;
        JRigidBody otherBody;
        if (connected is null)
        {
            otherBody = Jitter.NullBody;
        }
        else
        {
            other = connected.Body;
            if (other is null || other.Removed || ReferenceEquals(other, own)) return;
            otherBody = other.Body;
        }
        var anchor = j.Transform.TransformPoint(j.Anchor);
        if (!Rigidbody.IsFinite(anchor)) return;
        try
        {
            j.Build(Jitter, own.Body, otherBody, anchor);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"{j.GetType().Name} on '{j.Name}' could not be made: {e.Message}");
            return;
        }
        j.BodyA = own;
        j.BodyB = other;
        if (other is not null && !j.EnableCollision)
        {
            own.Ignored.Add(other);
            other.Ignored.Add(own);
        }
        own.WakeUp();
        other?.WakeUp();
    }

    // ---- the step -----------------------------------------------------------------------------------

    void ISceneSystem.OnFrameStart()
    {
        if (_disposed) return;
        var input = Scene.Host.Input;
        if (input.PointerWentDown) DeliverClick(input.PointerPosition);
    }

    void ISceneSystem.OnPhysicsStep(float dt) => Step(dt);

    /// <summary>One physics step: transforms to bodies, the solver, bodies to transforms, trigger contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        SortByDepth();
        if (_structureDirty)
        {
            SyncStructure();
            SortByDepth();
        }
        var gravityStep = (Vector3)Jitter.Gravity * dt;
        foreach (var b in _bodies)
        {
            if (b.Removed) continue;
            PullFromTransform(b, dt);
            FixGravityLag(b, gravityStep);
        }
        GuardFastBodies(dt);
        foreach (var b in _bodies)
        {
            b.PrevPosition = b.Body.Position;
            b.PrevOrientation = b.Body.Orientation;
        }

        Jitter.Step(dt, Settings.MultiThreaded);

        foreach (var b in _bodies) AfterSolve(b);
        if (Settings.WorldBounds is { } world)
        {
            foreach (var b in _bodies) _bounds.Hold(b, world);
        }
        if (Settings.GuardAllFastBodies) KeepCentresOutOfWalls();
        foreach (var b in _bodies) PushToTransform(b);
        foreach (var b in _bodies) Capture(b);
        FindTriggerContacts();
        DeliverTriggerContacts();
    }

    private void OnPostSubStep(TimeStep step)
    {
        foreach (var b in _frozenRotation) b.HoldFrozenRotation();
    }

    private void SortByDepth()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            UpdateHierarchy(b);
            if (!b.ShapesDirty && b.ShapesOutOfDate()) b.MarkShapesDirty();
        }
        // Parents before children, so a child's pose is written after its parent's has moved it.
        for (var i = 1; i < _bodies.Count; i++)
        {
            var item = _bodies[i];
            var j = i - 1;
            while (j >= 0 && _bodies[j].Depth > item.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = item;
        }
    }

    private void UpdateHierarchy(PhysicsBody b)
    {
        var depth = 0;
        var figure = 0;
        for (var t = b.Owner.Transform; t is not null; t = t.Parent)
        {
            if (figure == 0 && t.GameObject.GetComponent<PhysicsFigure>() is { } f) figure = f.Id;
            depth++;
        }
        if (figure != b.FigureId)
        {
            b.FigureId = figure;
            b.ApplyContinuous();
            b.MarkShapesDirty();
        }
        b.Depth = depth;
    }

    private void PullFromTransform(PhysicsBody b, float dt)
    {
        var t = b.Owner.Transform;
        var byCode = t.MovedByCode;
        t.MovedByCode = false;
        if (!byCode && t.Version == b.SyncedVersion) return;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!byCode && Vector3.DistanceSquared(pos, b.SyncedPosition) < PoseEpsilon * PoseEpsilon
            && MathF.Abs(Quaternion.Dot(rot, b.SyncedRotation)) > 1f - 1e-7f)
        {
            b.SyncedVersion = t.Version;
            return;
        }
        if (!Rigidbody.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
        {
            Log.Warning($"Physics: refused a non-finite pose for '{b.Owner.Name}'; it stays where physics had it.");
            t.SetWorldPoseQuiet(b.ObjectPosition, b.ObjectRotation);
            return;
        }
        rot = Quaternion.Normalize(rot);
        var center = pos + Vector3.Transform(b.ComOffset, rot);
        if (b.IsKinematic && dt > 0f)
        {
            // Moved by velocity, not by a jump: contacts push what is in the way, and the move is swept.
            var cur = (Quaternion)b.Body.Orientation;
            b.Body.Velocity = (center - (Vector3)b.Body.Position) / dt;
            b.Body.AngularVelocity = AngularVelocityBetween(cur, rot, dt);
            b.Driven = true;
            b.DriveTargetPosition = center;
            b.DriveTargetRotation = rot;
            b.WakeUp();
            return;
        }
        b.Body.Position = center;
        b.Body.Orientation = rot;
        b.FrozenReference = rot;
        b.WakeUp();
    }

    private void FixGravityLag(PhysicsBody b, Vector3 gravityStep)
    {
        var wanted = b.IsDynamic && b.Component!.UseGravity;
        if (wanted == b.GravityApplied) return;
        // The solver reads the gravity switch one step late; make up the difference in this step.
        if (b.IsDynamic && b.Body.IsActive) b.Body.Velocity += (JVector)(wanted ? gravityStep : -gravityStep);
        b.GravityApplied = wanted;
    }

    private void GuardFastBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.Removed || !b.IsDynamic || !b.HasSolidShape || !b.Body.IsActive) continue;
            if (!b.Body.EnableCcd && !Settings.GuardAllFastBodies) continue;
            Vector3 v = b.Body.Velocity;
            var travel = v.Length() * dt;
            if (travel <= b.SweepRadius * 0.5f || !float.IsFinite(travel)) continue;
            _sweepBody = b;
            var from = b.Body.Position;
            var dir = (JVector)(v * dt);
            if (!Jitter.DynamicTree.SweepCastSphere(b.SweepRadius, from, dir, 1f, _sweepFilter, _sweepEntering,
                    out _, out _, out _, out var normal, out var lambda)) continue;
            Vector3 n = normal;
            if (n.LengthSquared() < 1e-12f || !float.IsFinite(lambda)) continue;
            n = Vector3.Normalize(n);
            // Point n into the surface: the part of v along it is what carries the body through.
            if (Vector3.Dot(n, v) < 0f) n = -n;
            var into = Vector3.Dot(v, n);
            if (into <= 0f) continue;
            var keep = Math.Clamp(lambda, 0f, 1f);
            b.Body.Velocity = (JVector)(v - n * (into * (1f - keep)));
        }
        _sweepBody = null;
    }

    /// <summary>
    /// A body squeezed against a wall or the floor by others is pushed into it a little each step, which no
    /// velocity sweep sees. In a sound contact its centre never crosses a fixed surface, so a centre path that
    /// does is put back just short of the surface, with its velocity into the surface removed.
    /// </summary>
    private void KeepCentresOutOfWalls()
    {
        foreach (var b in _bodies)
        {
            if (b.Removed || !b.IsDynamic || !b.HasSolidShape || !b.Body.IsActive) continue;
            Vector3 from = b.PrevPosition;
            Vector3 to = b.Body.Position;
            var path = to - from;
            var length = path.Length();
            if (length < 1e-5f || !float.IsFinite(length)) continue;
            var dir = path / length;
            _sweepBody = b;
            if (!Jitter.DynamicTree.RayCast(from, dir, length, _centreFilter, _centreEntering, out _, out var normal, out var lambda)) continue;
            Vector3 n = normal;
            if (n.LengthSquared() < 1e-12f) n = -dir;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            b.Body.Position = from + dir * MathF.Max(0f, lambda - 1e-3f);
            Vector3 v = b.Body.Velocity;
            var into = -Vector3.Dot(v, n);
            if (into > 0f) b.Body.Velocity = (JVector)(v + n * into);
            CentresHeld++;
        }
        _sweepBody = null;
    }

    /// <summary>How many times a body's centre was kept from crossing a wall (diagnostics).</summary>
    public int CentresHeld { get; private set; }

    private void AfterSolve(PhysicsBody b)
    {
        if (b.Removed || b.IsStaticHolder) return;
        var body = b.Body;
        if (b.Driven)
        {
            b.Driven = false;
            body.Position = b.DriveTargetPosition;
            body.Orientation = b.DriveTargetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        Vector3 p = body.Position;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        JQuaternion q = body.Orientation;
        if (!Rigidbody.IsFinite(p) || !Rigidbody.IsFinite(v) || !Rigidbody.IsFinite(w) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            Log.Warning($"Physics: '{b.Owner.Name}' left the solver with a non-finite state; put back and stopped.");
            body.Position = b.PrevPosition;
            body.Orientation = b.PrevOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (b.Commanded)
        {
            b.Commanded = false;
            // A command given as the sleep timer ran out is swallowed with the body; keep it awake instead.
            if (!body.IsActive && b.IsDynamic) body.SetActivationState(true);
        }
    }

    private void PushToTransform(PhysicsBody b)
    {
        if (b.Removed || b.IsStaticHolder) return;
        if (b.IsKinematic && b.Body.Velocity == JVector.Zero && b.Body.AngularVelocity == JVector.Zero) return;
        b.Owner.Transform.SetWorldPoseQuiet(b.ObjectPosition, b.ObjectRotation);
    }

    private void Capture(PhysicsBody b)
    {
        if (b.Removed) return;
        var t = b.Owner.Transform;
        if (!b.IsDynamic && t.Version != b.SyncedVersion)
        {
            // A kinematic or fixed body under a moving parent (the knife in the hand) follows it now, so that
            // trigger contacts of this step see it where it is drawn.
            var pos = t.Position;
            var rot = t.Rotation;
            if (Rigidbody.IsFinite(pos) && (Vector3.DistanceSquared(pos, b.SyncedPosition) > PoseEpsilon * PoseEpsilon
                || MathF.Abs(Quaternion.Dot(rot, b.SyncedRotation)) < 1f - 1e-7f))
            {
                b.Body.Position = pos + Vector3.Transform(b.ComOffset, rot);
                b.Body.Orientation = rot;
                foreach (var s in b.Body.Shapes) s.UpdateWorldBoundingBox();
            }
        }
        b.SyncedVersion = t.Version;
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
        t.MovedByCode = false;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    // ---- triggers -----------------------------------------------------------------------------------

    private void FindTriggerContacts()
    {
        _pairsNext.Clear();
        _passedThrough.Clear();
        _began.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not { IsAttached: true } shapeA || !trigger.IsActiveAndEnabled) continue;
            var bodyA = shapeA.RigidBody;
            var pa = (PhysicsBody)bodyA.Tag!;
            shapeA.CalculateBoundingBox(pa.PrevOrientation, pa.PrevPosition, out JBoundingBox before);
            var oriA = bodyA.Orientation;
            var posA = bodyA.Position;
            shapeA.CalculateBoundingBox(oriA, posA, out JBoundingBox after);
            JBoundingBox.CreateMerged(before, after, out var box);
            box.Min -= new JVector(0.05f);
            box.Max += new JVector(0.05f);
            _query.Clear();
            Jitter.DynamicTree.Query(_query, box);
            foreach (var proxy in _query)
            {
                if (proxy is not ColliderShape shapeB || ReferenceEquals(shapeB, shapeA)) continue;
                if (ReferenceEquals(shapeB.RigidBody, bodyA) || !shapeB.IsAttached) continue;
                var other = shapeB.Collider;
                var key = PairKey(trigger.Id, other.Id);
                if (_pairsNext.Contains(key) || _passedThrough.Contains(key)) continue;
                if (!other.IsActiveAndEnabled || !PhysicsBodyFilter.MayMeet(shapeA, shapeB, Settings.Layers)) continue;
                var overlap = Overlaps(shapeA, pa, shapeB, (PhysicsBody)shapeB.RigidBody.Tag!);
                if (overlap == Overlap.None) continue;
                // Only a pair still touching at the end of the step lasts; one the step swept through is
                // reported and forgotten, so the next pass through it begins a new contact.
                if (overlap == Overlap.AtEnd) _pairsNext.Add(key);
                else _passedThrough.Add(key);
                if (!_pairs.Contains(key)) _began.Add((trigger, other));
            }
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
        LastStepTriggerContacts = _began.Count;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Tests the pair along the step's motion, so a fast swing that passes through is still seen.</summary>
    private enum Overlap
    {
        None,
        AtEnd,
        OnTheWay,
    }

    private static Overlap Overlaps(ColliderShape a, PhysicsBody pa, ColliderShape b, PhysicsBody pb)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion oa1 = ja.Orientation, ob1 = jb.Orientation;
        JVector pa1 = ja.Position, pb1 = jb.Position;
        var oa0 = pa.PrevOrientation;
        var ob0 = pb.PrevOrientation;
        var pa0 = pa.PrevPosition;
        var pb0 = pb.PrevPosition;
        a.CalculateBoundingBox(oa1, pa1, out JBoundingBox boxA);
        b.CalculateBoundingBox(ob1, pb1, out JBoundingBox boxB);
        Vector3 sizeA = boxA.Max - boxA.Min;
        Vector3 sizeB = boxB.Max - boxB.Min;
        var minSize = MathF.Max(1e-3f, MathF.Min(MinComponent(sizeA), MinComponent(sizeB)));
        var relative = ((Vector3)(pa1 - pa0) - (Vector3)(pb1 - pb0)).Length()
            + TurnAngle(oa0, oa1) * sizeA.Length() * 0.5f + TurnAngle(ob0, ob1) * sizeB.Length() * 0.5f;
        var samples = Math.Clamp((int)MathF.Ceiling(relative / (0.5f * minSize)), 1, MaxTriggerSamples);
        for (var i = samples; i >= 1; i--)
        {
            var f = (float)i / samples;
            JVector posA = Vector3.Lerp(pa0, pa1, f);
            JVector posB = Vector3.Lerp(pb0, pb1, f);
            JQuaternion rotA = Quaternion.Slerp(oa0, oa1, f);
            JQuaternion rotB = Quaternion.Slerp(ob0, ob1, f);
            if (NarrowPhase.Overlap(a, b, rotA, rotB, posA, posB)) return i == samples ? Overlap.AtEnd : Overlap.OnTheWay;
        }
        return Overlap.None;
    }

    private static float MinComponent(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    private static float TurnAngle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot);
    }

    private void DeliverTriggerContacts()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _began.Clear();
    }

    private void Deliver(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var go = self.GameObject;
        DeliverTo(go, other);
        var rb = self.Owner?.Component;
        if (rb is not null && !ReferenceEquals(rb.GameObject, go)) DeliverTo(rb.GameObject, other);
    }

    private void DeliverTo(GameObject go, Collider other)
    {
        if (!go.ActiveInHierarchy) return;
        _handlerBuffer.Clear();
        go.GetComponents(_handlerBuffer);
        var host = Scene.Host;
        foreach (var c in _handlerBuffer)
        {
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled || other.IsDestroyed) continue;
            try
            {
                handler.OnTriggerEnter(other);
            }
            catch (Exception e) when (!host.RethrowHookErrors)
            {
                host.ReportHookError(e, c);
            }
        }
        _handlerBuffer.Clear();
    }

    // ---- queries ------------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = 1000f, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed || !Rigidbody.IsFinite(ray.Origin) || !Rigidbody.IsFinite(ray.Direction)) return false;
        var dirLength = ray.Direction.Length();
        if (dirLength < 1e-12f) return false;
        SyncStructure();
        var dir = ray.Direction / dirLength;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        if (!Jitter.DynamicTree.RayCast(ray.Origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>A ray from the main camera through a screen point (pixels, origin bottom left).</summary>
    public bool ScreenRaycast(Vector2 screenPoint, out RaycastHit hit, float maxDistance = 1000f, int layerMask = -1)
    {
        hit = default;
        var cam = Scene.Host.MainCamera;
        if (cam is null) return false;
        return Raycast(cam.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        if (!_rayTriggers && s.IsTrigger) return false;
        var layer = s.Collider.GameObject.Layer;
        return (uint)layer < 32 && (_rayMask & (1 << layer)) != 0;
    }

    private bool SweepAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s || s.IsTrigger || _sweepBody is null) return false;
        if (ReferenceEquals(s.RigidBody, _sweepBody.Body)) return false;
        if (s.RigidBody.Tag is not PhysicsBody other) return false;
        if (_sweepBody.Body.Shapes[0] is not ColliderShape own) return true;
        return PhysicsBodyFilter.MayMeet(own, s, Settings.Layers) && !other.IsDynamic;
    }

    private void DeliverClick(Vector2 pointer)
    {
        if (!ScreenRaycast(pointer, out var hit)) return;
        var go = hit.Collider.GameObject;
        if (!go.ActiveInHierarchy) return;
        _handlerBuffer.Clear();
        go.GetComponents(_handlerBuffer);
        var host = Scene.Host;
        foreach (var c in _handlerBuffer.ToArray())
        {
            if (c is not IClickHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                handler.OnClick();
            }
            catch (Exception e) when (!host.RethrowHookErrors)
            {
                host.ReportHookError(e, c);
            }
        }
        _handlerBuffer.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies)
        {
            b.Removed = true;
            if (b.Component is not null) b.Component.Body = null;
        }
        foreach (var c in _colliders)
        {
            c.Owner = null;
            c.Shape = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _holders.Clear();
        Jitter.PostSubStep -= _postSubStep;
        Jitter.Dispose();
    }
}

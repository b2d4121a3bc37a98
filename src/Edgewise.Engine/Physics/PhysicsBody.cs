using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Edgewise.Engine.Physics;

/// <summary>
/// One body in the solver and the object it stands for: a <see cref="Rigidbody"/>'s, or a fixed holder for
/// colliders that have no body. The solver's body sits at the centroid of the colliders (the point it turns
/// about); <see cref="ComOffset"/> is where that lies from the object's origin, in the object's frame.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<ColliderShape> _shapeBuffer = new();
    private RigidbodyConstraints _appliedConstraints;

    public PhysicsBody(PhysicsWorld world, GameObject owner, Rigidbody? component)
    {
        World = world;
        Owner = owner;
        Component = component;
        Body = world.Jitter.CreateRigidBody();
        Body.Tag = this;
        SolverHeadroom.ForBody(Body, fixedHolder: component is null);
        var t = owner.Transform;
        Body.Position = t.Position;
        Body.Orientation = t.Rotation;
        ApplyMotionType();
        if (component is not null)
        {
            ApplyDamping();
            ApplyConstraints();
            if (!component.IsKinematic)
            {
                Body.Velocity = component.StoredVelocity;
                Body.AngularVelocity = component.StoredAngularVelocity;
            }
        }
        ShapesDirty = true;
    }

    public PhysicsWorld World { get; }

    public GameObject Owner { get; }

    public Rigidbody? Component { get; }

    public JRigidBody Body { get; }

    public List<Collider> Colliders { get; } = new();

    public bool ShapesDirty { get; private set; }

    public Vector3 ComOffset { get; private set; }

    public int FigureId { get; set; }

    public bool InFigure => FigureId != 0;

    public int Depth { get; set; }

    public int SyncedVersion { get; set; } = -1;

    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    public JVector PrevPosition { get; set; }

    public JQuaternion PrevOrientation { get; set; } = JQuaternion.Identity;

    /// <summary>Moved to its transform by velocity in this step (a kinematic body following code).</summary>
    public bool Driven { get; set; }

    public Vector3 DriveTargetPosition { get; set; }

    public Quaternion DriveTargetRotation { get; set; }

    /// <summary>Whether the solver applied gravity to this body in the last step (it reads the switch a step late).</summary>
    public bool GravityApplied { get; set; }

    /// <summary>Radius of the sphere swept ahead of a fast body to stop it passing through thin walls.</summary>
    public float SweepRadius { get; private set; } = 0.05f;

    /// <summary>Bodies this one is jointed to without collision.</summary>
    public List<PhysicsBody> Ignored { get; } = new();

    /// <summary>Set when game code gave a velocity or impulse since the last step.</summary>
    public bool Commanded { get; set; }

    public bool Removed { get; set; }

    public bool IsStaticHolder => Component is null;

    public bool IsDynamic => Component is { IsKinematic: false };

    public bool IsKinematic => Component is { IsKinematic: true };

    public bool IsSleeping => !Removed && !Body.IsActive;

    public Vector3 Velocity => Removed || IsStaticHolder ? Vector3.Zero : Body.Velocity;

    public Vector3 AngularVelocity => Removed || IsStaticHolder ? Vector3.Zero : Body.AngularVelocity;

    public Vector3 CenterPosition => Removed ? Owner.Transform.Position : Body.Position;

    public Quaternion ObjectRotation => Removed ? Owner.Transform.Rotation : Body.Orientation;

    public Vector3 ObjectPosition => Removed
        ? Owner.Transform.Position
        : (Vector3)Body.Position - Vector3.Transform(ComOffset, (Quaternion)Body.Orientation);

    public void MarkShapesDirty()
    {
        ShapesDirty = true;
        World.MarkStructureDirty();
    }

    public void ApplyMotionType()
    {
        var wanted = Component is null ? MotionType.Static : Component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == wanted) return;
        var wasDynamic = Body.MotionType == MotionType.Dynamic;
        Body.MotionType = wanted;
        if (wanted == MotionType.Kinematic && wasDynamic)
        {
            // A kinematic body follows its transform; velocity kept from its dynamic life would carry it off.
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        if (wanted == MotionType.Dynamic) ApplyConstraints();
        ApplyContinuous();
        WakeUp();
    }

    public void ApplyGravitySwitch() => Body.AffectedByGravity = Component?.UseGravity ?? false;

    public void ApplyDamping()
    {
        if (Component is null) return;
        var dt = World.FixedDeltaTime;
        Body.Damping = (Math.Clamp(1f - MathF.Exp(-Component.Drag * dt), 0f, 1f),
            Math.Clamp(1f - MathF.Exp(-Component.AngularDrag * dt), 0f, 1f));
    }

    public void ApplyConstraints()
    {
        if (Component is null) return;
        var c = Component.Constraints;
        _appliedConstraints = c;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        // Rotation locks are not given to the solver: a contact whose normal lies near a locked axis then
        // sees an infinite inertia and throws the body at absurd speeds. They are held after every
        // substep instead (see HoldFrozenRotation).
        Body.AllowedMotion = axes;
        FrozenReference = Body.Orientation;
        HoldFrozenRotation();
        World.MarkStructureDirty();
        WakeUp();
    }

    public bool HasFrozenRotation => (_appliedConstraints & RigidbodyConstraints.FreezeRotation) != 0;

    /// <summary>The orientation frozen rotation axes are held to; reset when code turns the body.</summary>
    public Quaternion FrozenReference { get; set; } = Quaternion.Identity;

    /// <summary>
    /// Clears the angular velocity about frozen axes and takes back the turn about them that the substep
    /// made: the remaining turn is what the free axes allow (a twist about the one free axis, or a swing
    /// that leaves out the one frozen axis).
    /// </summary>
    public void HoldFrozenRotation()
    {
        var c = _appliedConstraints & RigidbodyConstraints.FreezeRotation;
        if (c == 0 || Removed || Body.MotionType != MotionType.Dynamic) return;
        var w = Body.AngularVelocity;
        var fx = (c & RigidbodyConstraints.FreezeRotationX) != 0;
        var fy = (c & RigidbodyConstraints.FreezeRotationY) != 0;
        var fz = (c & RigidbodyConstraints.FreezeRotationZ) != 0;
        if (fx) w.X = 0f;
        if (fy) w.Y = 0f;
        if (fz) w.Z = 0f;
        Body.AngularVelocity = w;

        var reference = FrozenReference;
        var rel = Quaternion.Normalize((Quaternion)Body.Orientation * Quaternion.Inverse(reference));
        Quaternion held;
        var frozenCount = (fx ? 1 : 0) + (fy ? 1 : 0) + (fz ? 1 : 0);
        if (frozenCount == 3)
        {
            held = Quaternion.Identity;
        }
        else if (frozenCount == 2)
        {
            var free = !fx ? Vector3.UnitX : !fy ? Vector3.UnitY : Vector3.UnitZ;
            held = Twist(rel, free);
        }
        else
        {
            var frozen = fx ? Vector3.UnitX : fy ? Vector3.UnitY : Vector3.UnitZ;
            held = Quaternion.Normalize(rel * Quaternion.Inverse(Twist(rel, frozen)));
        }
        Body.Orientation = Quaternion.Normalize(held * reference);
    }

    private static Quaternion Twist(Quaternion q, Vector3 axis)
    {
        var along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis) * axis;
        var t = new Quaternion(along, q.W);
        var len = t.Length();
        return len < 1e-9f ? Quaternion.Identity : Quaternion.Normalize(t);
    }

    public bool WantsCcd => Component is not null
        && (Component.ContinuousCollision || (InFigure && World.Settings.FigureContinuousCollision));

    public void ApplyContinuous()
    {
        if (Component is null) return;
        Body.EnableCcd = Body.MotionType == MotionType.Dynamic && WantsCcd;
    }

    public void SetVelocity(Vector3 v)
    {
        if (Removed || Body.MotionType == MotionType.Static) return;
        Body.Velocity = v;
        Commanded = true;
        WakeUp();
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Removed || Body.MotionType == MotionType.Static) return;
        Body.AngularVelocity = w;
        HoldFrozenRotation();
        Commanded = true;
        WakeUp();
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Removed || Body.MotionType != MotionType.Dynamic || Component is null) return;
        // The component's mass, not the solver's, so an impulse given before the shapes are built is right too.
        Body.Velocity += (JVector)(impulse / Component.Mass);
        Commanded = true;
        WakeUp();
    }

    public void WakeUp()
    {
        if (!Removed && Body.MotionType != MotionType.Static) Body.SetActivationState(true);
    }

    /// <summary>Rebuilds the solver shapes from the colliders, keeping the object where it is.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        if (Removed) return;
        var t = Owner.Transform;
        var ownerPos = t.Position;
        var ownerRot = t.Rotation;
        var invRot = Quaternion.Inverse(ownerRot);
        Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in Colliders) c.Shape = null;

        _shapeBuffer.Clear();
        var parts = new List<(Collider C, RigidBodyShape Inner, Vector3 Center, Quaternion Rot)>(Colliders.Count);
        var comSum = Vector3.Zero;
        var massSum = 0f;
        foreach (var c in Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            c.BuiltScale = scale;
            var relRot = Quaternion.Normalize(invRot * ct.Rotation);
            var relPos = Vector3.Transform(ct.Position - ownerPos, invRot);
            c.BuiltRelativePosition = relPos;
            c.BuiltRelativeRotation = relRot;
            RigidBodyShape inner;
            try
            {
                inner = c.CreateShape(scale);
                inner.CalculateMassInertia(out _, out var com, out var mass);
                var center = relPos + Vector3.Transform(c.Center * scale, relRot);
                var m = float.IsFinite(mass) && mass > 0f ? mass : 1e-6f;
                comSum += m * (center + Vector3.Transform((Vector3)com, relRot));
                massSum += m;
                parts.Add((c, inner, center, relRot));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"{c.GetType().Name} on '{c.Name}' has no usable shape: {e.Message}");
            }
        }
        var comOffset = massSum > 0f ? comSum / massSum : Vector3.Zero;
        if (!Rigidbody.IsFinite(comOffset)) comOffset = Vector3.Zero;
        HasSolidShape = false;
        foreach (var (c, inner, center, rot) in parts)
        {
            if (!c.IsTrigger) HasSolidShape = true;
            var shape = new ColliderShape(c, inner, center - comOffset, JMatrix.CreateFromQuaternion(rot));
            c.Shape = shape;
            _shapeBuffer.Add(shape);
        }
        if (_shapeBuffer.Count > 0) Body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Update);
        _shapeBuffer.Clear();
        ComOffset = comOffset;
        ApplyMass();
        UpdateSweepRadius();
        Body.Position = ownerPos + Vector3.Transform(comOffset, ownerRot);
        Body.Orientation = ownerRot;
        FrozenReference = ownerRot;
        PrevPosition = Body.Position;
        PrevOrientation = Body.Orientation;
    }

    /// <summary>True when some collider is not a trigger: only such a body is kept out of walls.</summary>
    public bool HasSolidShape { get; private set; }

    /// <summary>
    /// True when a collider's object was scaled since its shape was made (a weapon grown by a bonus), or a
    /// collider on a child object was moved relative to the body (a lid swung open).
    /// </summary>
    public bool ShapesOutOfDate()
    {
        Transform? ownerT = null;
        foreach (var c in Colliders)
        {
            var ct = c.Transform;
            if (Vector3.DistanceSquared(ct.LossyScale, c.BuiltScale) > 1e-10f) return true;
            if (ReferenceEquals(c.GameObject, Owner)) continue;
            ownerT ??= Owner.Transform;
            var invRot = Quaternion.Inverse(ownerT.Rotation);
            var relPos = Vector3.Transform(ct.Position - ownerT.Position, invRot);
            var relRot = invRot * ct.Rotation;
            if (Vector3.DistanceSquared(relPos, c.BuiltRelativePosition) > 1e-8f
                || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 1f - 1e-6f) return true;
        }
        return false;
    }

    public void ApplyMass()
    {
        if (Component is null || Body.Shapes.Count == 0) return;
        var volumeMass = Body.Mass;
        var mass = Component.Mass;
        var scale = Component.InertiaScale > 0f ? Component.InertiaScale : InFigure ? World.Settings.FigureInertiaScale : 1f;
        if (!(volumeMass > 0f) || !float.IsFinite(volumeMass)) return;
        var inv = Body.InverseInertia;
        var scaled = JSymmetricMatrix.Multiply(inv, volumeMass / mass / MathF.Max(1e-6f, scale));
        Body.SetMassInertia(scaled, 1f / mass, true);
    }

    private void UpdateSweepRadius()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in Body.Shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        if (min.X > max.X)
        {
            SweepRadius = 0.05f;
            return;
        }
        var half = (max - min) * 0.5f;
        SweepRadius = MathF.Max(0.01f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.9f);
    }
}

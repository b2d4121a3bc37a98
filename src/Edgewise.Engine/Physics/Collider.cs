using System.Numerics;
using Edgewise.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is a fixed part of the world. A trigger collider gives no collision response:
/// its contacts are reported to <see cref="ITriggerHandler"/> components instead.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The shape now in the world for this collider, if any.</summary>
    internal ColliderShape? Shape { get; set; }

    internal PhysicsBody? Owner { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The object's scale when the shape was made.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Where the collider's object sat in its body's frame when the shape was made.</summary>
    internal Vector3 BuiltRelativePosition { get; set; }

    internal Quaternion BuiltRelativeRotation { get; set; } = Quaternion.Identity;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Owner?.MarkShapesDirty();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with (null for a fixed collider).</summary>
    public Rigidbody? AttachedRigidbody => Owner?.Component ?? FindBodyComponent();

    /// <summary>The world-space box around the collider as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = Shape;
            if (shape is null || !shape.IsAttached) return FallbackBounds();
            var body = shape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            return new Bounds(box.Min, box.Max);
        }
    }

    /// <summary>The point of this collider's bounding box nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>The inner shape in the collider object's own frame, sized by <paramref name="scale"/>, centred at its origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Local-space box used when the collider is not in a world (disabled or not yet placed).</summary>
    internal abstract (Vector3 Min, Vector3 Max) LocalBounds();

    internal Rigidbody? FindBodyComponent()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    protected void ShapeChanged() => Owner?.MarkShapesDirty();

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Find(GameObject.Scene);
        World?.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        // At once, not at the next step: a destroyed prop must not meet its own pieces.
        World?.RemoveCollider(this);
        World = null;
    }

    private Bounds FallbackBounds()
    {
        var (min, max) = LocalBounds();
        var m = Transform.LocalToWorld;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(c + Center, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return new Bounds(lo, hi);
    }
}

using System.Numerics;
using Edgewise.Engine.Scene;
using JWorld = Jitter2.World;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A link between the body on this object and <see cref="ConnectedBody"/> (or the fixed world when null).
/// It is made in the world at the first physics step after it is enabled, from the poses at that moment, and
/// leaves the world at once when disabled or destroyed. The two linked bodies do not collide unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    internal PhysicsWorld? World { get; private set; }

    internal PhysicsBody? BodyA { get; set; }

    internal PhysicsBody? BodyB { get; set; }

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>True while the joint holds in the world.</summary>
    public bool IsInWorld => IsBuilt;

    /// <summary>The world distance between where each body holds the pivot: 0 for a joint that holds perfectly.</summary>
    public abstract float AnchorGap { get; }

    internal abstract bool IsBuilt { get; }

    internal abstract void Build(JWorld world, JRigidBody a, JRigidBody b, Vector3 worldAnchor);

    internal abstract void Teardown();

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Find(GameObject.Scene);
        World?.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
        World = null;
    }

    protected void Rebuild()
    {
        if (World is null) return;
        World.RemoveJoint(this);
        World.AddJoint(this);
    }

    /// <summary>World distance between two body-local anchor points.</summary>
    internal static float Gap(JRigidBody a, Vector3 localA, JRigidBody b, Vector3 localB)
    {
        if (!a.IsValid || !b.IsValid) return 0f;
        var wa = (Vector3)a.Position + Vector3.Transform(localA, (Quaternion)a.Orientation);
        var wb = (Vector3)b.Position + Vector3.Transform(localB, (Quaternion)b.Orientation);
        return Vector3.Distance(wa, wb);
    }

    internal static Vector3 ToLocal(JRigidBody body, Vector3 world) =>
        Vector3.Transform(world - (Vector3)body.Position, Quaternion.Inverse((Quaternion)body.Orientation));
}

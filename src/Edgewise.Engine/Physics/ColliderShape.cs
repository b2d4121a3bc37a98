using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>A collider's shape placed in its body's frame; it knows the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>Captured when the shape was made, so filters on the solver's path read a plain field.</summary>
    public bool IsTrigger { get; }

    public bool IsAttached => RigidBody is { IsValid: true };
}

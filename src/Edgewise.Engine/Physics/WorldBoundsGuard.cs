using Edgewise.Engine.Logging;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Stops a body that has left the world (a blade cut loose that falls past the floor, a piece flung off the stage):
/// it is put to rest on the world's edge, where nothing meets it and it costs the solver nothing, instead of falling
/// for ever towards coordinates where every number loses its precision.
/// </summary>
internal sealed class WorldBoundsGuard
{
    private readonly HashSet<PhysicsBody> _reported = new(ReferenceEqualityComparer.Instance);

    /// <returns>True when the body was outside and has been stopped.</returns>
    public bool Hold(PhysicsBody b, Bounds world)
    {
        if (b.Removed || !b.IsDynamic) return false;
        var body = b.Body;
        System.Numerics.Vector3 p = body.Position;
        if (world.Contains(p) || !Rigidbody.IsFinite(p)) return false;
        body.Position = world.ClosestPoint(p);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
        if (_reported.Add(b)) Log.Info($"Physics: '{b.Owner.Name}' left the world at {p}; it rests on the world's edge.");
        return true;
    }

    public void Forget(PhysicsBody b) => _reported.Remove(b);
}

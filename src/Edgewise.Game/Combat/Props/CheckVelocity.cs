using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat.Props;

/// <summary>
/// Keeps a living enemy's body from flying off: once a frame, a speed more than twice <see cref="power"/>
/// is brought down to <see cref="power"/> in the same direction. Slower bodies, and bodies at rest, are left alone.
/// </summary>
public sealed class CheckVelocity : Component, IFrameUpdate
{
    /// <summary>The speed a runaway body is brought down to, in units per second.</summary>
    public float power = 20f;

    /// <summary>The body's velocity as read in the latest frame.</summary>
    public Vector3 velocity;

    private Rigidbody? _rg;

    public void Update()
    {
        _rg ??= GetComponent<Rigidbody>();
        if (_rg is null) return;
        var v = _rg.Velocity;
        velocity = v;
        // A zero velocity has no direction; the limited velocity would be zero too, so nothing changes. A velocity so
        // large that its length overflows is still capped, by its direction.
        var direction = Engine.Scene.MathUtil.SafeNormalize(v);
        if (direction == Vector3.Zero) return;
        var limited = direction * power;
        var excess = Vector3.Distance(v, limited);
        if (excess > power || !float.IsFinite(excess)) _rg.Velocity = limited;
    }
}

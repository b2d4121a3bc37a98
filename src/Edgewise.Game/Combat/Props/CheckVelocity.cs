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
        var speed = v.Length();
        // A zero velocity has no direction; the limited velocity would be zero too, so nothing changes.
        if (speed <= 0f || !float.IsFinite(speed)) return;
        var limited = v / speed * power;
        if (Vector3.Distance(v, limited) > power) _rg.Velocity = limited;
    }
}

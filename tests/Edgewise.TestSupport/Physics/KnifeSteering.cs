using System.Numerics;

namespace Edgewise.Engine.Physics.Reference;

/// <summary>
/// A finger that keeps changing its mind: every few steps a new direction in the XY plane, with a pull
/// back toward the room's middle so the knife keeps working the ragdoll rather than pinning it in a corner.
/// </summary>
internal sealed class KnifeSteering(int seed, float speed = 70f, int stepsPerDirection = 8)
{
    private SplitMix _rng = new((ulong)seed);
    private Vector3 _direction = Vector3.UnitX;
    private int _step;

    public Vector3 Next(Vector3 knifePosition)
    {
        if (_step++ % stepsPerDirection == 0)
        {
            var angle = _rng.Range(0f, MathF.Tau);
            var d = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            var home = new Vector3(0f, 2f, 0f) - knifePosition;
            home.Z = 0f;
            if (home.Length() > 2f) d = Vector3.Normalize(d + Vector3.Normalize(home));
            _direction = d;
        }
        return _direction * speed;
    }
}

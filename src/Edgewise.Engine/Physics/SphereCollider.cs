/*
 * Keeps an unscaled radius, announces every assignment through ShapeChanged, and applies scale
 * only when building the solver's sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Edgewise.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Mirrored axes count by size: scale (1, -3, 2) gives 3, so radius 0.5 becomes 1.5.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // A zero scale or negative radius still yields a positive 0.001.
        return new SphereShape(MathF.Max(1e-3f, _radius * s));
    }

    internal override (Vector3 Min, Vector3 Max) LocalBounds() => (new Vector3(-_radius), new Vector3(_radius));
}

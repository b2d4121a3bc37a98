using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Edgewise.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full size in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override (Vector3 Min, Vector3 Max) LocalBounds() => (-_size * 0.5f, _size * 0.5f);
}

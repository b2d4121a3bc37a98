/*
 * Turns a radius, a full length and an axis into a solver capsule sized by the object's scale.
 * Each setter marks the owning body's shapes dirty through ShapeChanged, and CreateShape reads the
 * fields when a shape is made. LocalBounds gives the unscaled box the base class falls back on
 * while no shape is attached.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>The axis a capsule lies along in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider; <see cref="Height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across1, across2) = _direction switch
        {
            CapsuleDirection.X => (a.X, a.Y, a.Z),
            CapsuleDirection.Z => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        // The cross-section stays round under uneven scale, so the larger cross scale sets the
        // radius.
        var radius = MathF.Max(1e-3f, _radius * MathF.Max(across1, across2));
        // The solver's length excludes the caps: the defaults at scale 1 give 2 - 2 * 0.5 = 1. A
        // height shorter than both caps gives 0, raised below to 1e-4, nearly a sphere.
        var length = MathF.Max(0f, _height * along - 2f * radius);
        var capsule = new CapsuleShape(radius, MathF.Max(1e-4f, length));
        // The solver's capsule lies along local Y; turn it onto the chosen axis.
        return _direction switch
        {
            CapsuleDirection.X => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleDirection.Z => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }

    internal override (Vector3 Min, Vector3 Max) LocalBounds()
    {
        // The caps alone reach one radius from the centre, so a height of 0.5 with radius 0.5
        // gives 0.5, not 0.25.
        var half = MathF.Max(_height * 0.5f, _radius);
        var e = _direction switch
        {
            CapsuleDirection.X => new Vector3(half, _radius, _radius),
            CapsuleDirection.Z => new Vector3(_radius, _radius, half),
            _ => new Vector3(_radius, half, _radius),
        };
        return (-e, e);
    }
}

using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Puts its object under physics: a dynamic body moved by the solver (its pose is written into the transform
/// after each step), or a kinematic one that follows its transform. Values set before the body enters the
/// world are kept and applied when it does. Non-finite velocities and impulses are refused with a warning.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private float _inertiaScale;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Mass in kilograms (any positive value; the shape only sets how it is spread).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': refused mass {value}.");
                return;
            }
            _mass = value;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts; it follows its transform (or its own velocity).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Body?.ApplyGravitySwitch();
        }
    }

    /// <summary>Linear drag per second: the velocity shrinks by a factor exp(-drag) each second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            Body?.ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            Body?.ApplyDamping();
        }
    }

    /// <summary>Frozen world axes of position and rotation.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            Body?.ApplyConstraints();
        }
    }

    /// <summary>Continuous collision for a fast or small body (figure bodies get it anyway).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            Body?.ApplyContinuous();
        }
    }

    /// <summary>Multiplier for the inertia from the shapes; 0 means the default (figure bodies use the world's).</summary>
    public float InertiaScale
    {
        get => _inertiaScale;
        set
        {
            _inertiaScale = MathF.Max(0f, value);
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': refused a non-finite velocity {value}.");
                return;
            }
            _velocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': refused a non-finite angular velocity {value}.");
                return;
            }
            _angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's world position (its object's origin), as physics last left it.</summary>
    public Vector3 Position
    {
        get => Body?.ObjectPosition ?? Transform.Position;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': refused a non-finite position {value}.");
                return;
            }
            Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Body?.ObjectRotation ?? Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World point the body turns about: the centroid of its colliders.</summary>
    public Vector3 WorldCenterOfMass => Body?.CenterPosition ?? Transform.Position;

    public bool IsSleeping => Body?.IsSleeping ?? false;

    /// <summary>An instantaneous push in world axes: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse))
        {
            Log.Warning($"Rigidbody on '{Name}': refused a non-finite impulse {impulse}.");
            return;
        }
        if (Body is not null) Body.AddImpulse(impulse);
        else if (!_isKinematic) _velocity += impulse / _mass;
    }

    /// <summary>An instantaneous velocity change in world axes, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!IsFinite(change))
        {
            Log.Warning($"Rigidbody on '{Name}': refused a non-finite velocity change {change}.");
            return;
        }
        Velocity += change;
    }

    public void WakeUp() => Body?.WakeUp();

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Find(GameObject.Scene);
        World?.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
        World?.RemoveBody(this);
        World = null;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

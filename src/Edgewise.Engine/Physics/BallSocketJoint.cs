using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A ball socket for shoulders, hips and the knife's grip: the bodies share the pivot, the twist axis may
/// tilt within a cone of <see cref="SwingLimit"/> degrees and twist about itself within <see cref="TwistLimits"/>.
/// A swing limit of 180 or more and a null twist range leave that freedom open.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private Vector3 _twistAxis = Vector3.UnitY;
    private float _swingLimit = 180f;
    private JointLimits? _twistLimits;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private Vector3 _localA;
    private Vector3 _localB;

    /// <summary>The axis, in this object's local space, that the cone and twist limits are measured about.</summary>
    public Vector3 TwistAxis
    {
        get => _twistAxis;
        set
        {
            _twistAxis = value;
            Rebuild();
        }
    }

    /// <summary>The cone's half angle in degrees.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Rebuild();
        }
    }

    public JointLimits? TwistLimits
    {
        get => _twistLimits;
        set
        {
            _twistLimits = value;
            Rebuild();
        }
    }

    public override float AnchorGap => _socket is null || !IsBuilt ? 0f : Gap(_socket.Body1, _localA, _socket.Body2, _localB);

    internal override bool IsBuilt => _socket is not null && _socket.IsValid;

    internal override void Build(JWorld world, JRigidBody a, JRigidBody b, Vector3 worldAnchor)
    {
        _socket = world.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(worldAnchor);
        var axis = Transform.TransformDirection(_twistAxis);
        if (axis.LengthSquared() < 1e-12f || !Rigidbody.IsFinite(axis)) axis = Transform.Up;
        axis = Vector3.Normalize(axis);
        if (_swingLimit < 180f)
        {
            _cone = world.CreateConstraint<ConeLimit>(a, b);
            _cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(0f, _swingLimit)));
        }
        if (_twistLimits is { } t)
        {
            _twist = world.CreateConstraint<TwistAngle>(a, b);
            _twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(t.Min, t.Max), MathF.Max(t.Min, t.Max)));
        }
        _localA = ToLocal(a, worldAnchor);
        _localB = ToLocal(b, worldAnchor);
    }

    internal override void Teardown()
    {
        var world = _socket?.Body1.World;
        if (world is not null)
        {
            if (_twist is { IsValid: true }) world.Remove(_twist);
            if (_cone is { IsValid: true }) world.Remove(_cone);
            if (_socket is { IsValid: true }) world.Remove(_socket);
        }
        _socket = null;
        _cone = null;
        _twist = null;
    }
}

using System.Numerics;
using Edgewise.Engine.Scene;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A hinge: the two bodies share the pivot and turn about one axis, within angle limits that can be switched
/// off at run time (a dead enemy goes limp). Angles are in degrees, 0 at the pose the joint was made in.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private JointLimits _limits = new(-45f, 45f);
    private JHinge? _hinge;
    private Vector3 _localA;
    private Vector3 _localB;

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            if (_useLimits == value) return;
            _useLimits = value;
            ApplyLimit();
        }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            ApplyLimit();
        }
    }

    /// <summary>The hinge's turn from its starting pose, in degrees.</summary>
    public float Angle => _hinge is null || !IsBuilt ? 0f : (float)_hinge.HingeAngle.Angle * MathUtil.Rad2Deg;

    public override float AnchorGap => _hinge is null || !IsBuilt ? 0f : Gap(_hinge.Body1, _localA, _hinge.Body2, _localB);

    internal override bool IsBuilt => _hinge is not null && _hinge.HingeAngle.IsValid;

    internal override void Build(JWorld world, JRigidBody a, JRigidBody b, Vector3 worldAnchor)
    {
        var axis = Transform.TransformDirection(_axis);
        if (axis.LengthSquared() < 1e-12f || !Rigidbody.IsFinite(axis)) axis = Transform.Right;
        _hinge = new JHinge(world, a, b, worldAnchor, Vector3.Normalize(axis), CurrentLimit(), JointDrive.None);
        _localA = ToLocal(a, worldAnchor);
        _localB = ToLocal(b, worldAnchor);
    }

    internal override void Teardown()
    {
        if (_hinge is not null && _hinge.HingeAngle.IsValid) _hinge.Remove();
        _hinge = null;
    }

    private AngularLimit CurrentLimit() => _useLimits
        ? AngularLimit.FromDegree(MathF.Min(_limits.Min, _limits.Max), MathF.Max(_limits.Min, _limits.Max))
        : AngularLimit.Full;

    private void ApplyLimit()
    {
        if (_hinge is null || !IsBuilt) return;
        _hinge.HingeAngle.Limit = CurrentLimit();
        // A new limit wakes nothing by itself; a sleeping enemy would stay stiff.
        BodyA?.WakeUp();
        BodyB?.WakeUp();
    }
}

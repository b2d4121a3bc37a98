using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// Tweens started from the transform they move: <c>transform.TweenLocalX(this, 0f, 0.5f).SetEase(Ease.OutBack)</c>.
/// The owner (a component or a scene object) ends the tween when it is destroyed; the overloads without
/// one are owned by the transform's own object. Either way the tween also ends, silently, when the moved
/// object is destroyed. Each tween reads its start value when it starts playing.
/// Rotations take the shortest path; an Euler target is in degrees (see <see cref="MathUtil.FromEulerDegrees(Vector3)"/>).
/// A uniform scale tween to a number s sets all three axes to s.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Owner owner, Vector3 to, float duration) => Vector(t, owner, TweenProperty.Position, to, duration);

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) => t.TweenPosition(t.GameObject, to, duration);

    public static Tween TweenPositionX(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.PositionX, to, duration);

    public static Tween TweenPositionX(this Transform t, float to, float duration) => t.TweenPositionX(t.GameObject, to, duration);

    public static Tween TweenPositionY(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.PositionY, to, duration);

    public static Tween TweenPositionY(this Transform t, float to, float duration) => t.TweenPositionY(t.GameObject, to, duration);

    public static Tween TweenPositionZ(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.PositionZ, to, duration);

    public static Tween TweenPositionZ(this Transform t, float to, float duration) => t.TweenPositionZ(t.GameObject, to, duration);

    public static Tween TweenLocalPosition(this Transform t, Owner owner, Vector3 to, float duration) => Vector(t, owner, TweenProperty.LocalPosition, to, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) => t.TweenLocalPosition(t.GameObject, to, duration);

    public static Tween TweenLocalX(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalX, to, duration);

    public static Tween TweenLocalX(this Transform t, float to, float duration) => t.TweenLocalX(t.GameObject, to, duration);

    public static Tween TweenLocalY(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalY, to, duration);

    public static Tween TweenLocalY(this Transform t, float to, float duration) => t.TweenLocalY(t.GameObject, to, duration);

    public static Tween TweenLocalZ(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalZ, to, duration);

    public static Tween TweenLocalZ(this Transform t, float to, float duration) => t.TweenLocalZ(t.GameObject, to, duration);

    public static Tween TweenLocalScale(this Transform t, Owner owner, Vector3 to, float duration) => Vector(t, owner, TweenProperty.LocalScale, to, duration);

    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration) => t.TweenLocalScale(t.GameObject, to, duration);

    /// <summary>Scales uniformly: all three axes go to <paramref name="to"/>.</summary>
    public static Tween TweenLocalScale(this Transform t, Owner owner, float to, float duration) => Vector(t, owner, TweenProperty.LocalScale, new Vector3(to), duration);

    public static Tween TweenLocalScale(this Transform t, float to, float duration) => t.TweenLocalScale(t.GameObject, to, duration);

    public static Tween TweenLocalScaleX(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalScaleX, to, duration);

    public static Tween TweenLocalScaleX(this Transform t, float to, float duration) => t.TweenLocalScaleX(t.GameObject, to, duration);

    public static Tween TweenLocalScaleY(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalScaleY, to, duration);

    public static Tween TweenLocalScaleY(this Transform t, float to, float duration) => t.TweenLocalScaleY(t.GameObject, to, duration);

    public static Tween TweenLocalScaleZ(this Transform t, Owner owner, float to, float duration) => Axis(t, owner, TweenProperty.LocalScaleZ, to, duration);

    public static Tween TweenLocalScaleZ(this Transform t, float to, float duration) => t.TweenLocalScaleZ(t.GameObject, to, duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest path.</summary>
    public static Tween TweenRotation(this Transform t, Owner owner, Quaternion to, float duration) => Rotation(t, owner, TweenProperty.Rotation, to, duration);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) => t.TweenRotation(t.GameObject, to, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest path.</summary>
    public static Tween TweenRotation(this Transform t, Owner owner, Vector3 eulerDegrees, float duration) =>
        Rotation(t, owner, TweenProperty.Rotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenRotation(t.GameObject, eulerDegrees, duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> along the shortest path.</summary>
    public static Tween TweenLocalRotation(this Transform t, Owner owner, Quaternion to, float duration) => Rotation(t, owner, TweenProperty.LocalRotation, to, duration);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) => t.TweenLocalRotation(t.GameObject, to, duration);

    /// <summary>
    /// Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest path.
    /// With incremental loops each loop turns by the same change again, about the object's own axes.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Owner owner, Vector3 eulerDegrees, float duration) =>
        Rotation(t, owner, TweenProperty.LocalRotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenLocalRotation(t.GameObject, eulerDegrees, duration);

    private static Tween Axis(Transform t, Owner owner, TweenProperty property, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, property, duration);
        r.Transform = t;
        r.End = new Vector4(to, 0, 0, 0);
        return new Tween(r);
    }

    private static Tween Vector(Transform t, Owner owner, TweenProperty property, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, property, duration);
        r.Transform = t;
        r.End = new Vector4(to, 0);
        return new Tween(r);
    }

    private static Tween Rotation(Transform t, Owner owner, TweenProperty property, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, property, duration);
        r.Transform = t;
        r.RotationEnd = Quaternion.Normalize(to);
        return new Tween(r);
    }
}

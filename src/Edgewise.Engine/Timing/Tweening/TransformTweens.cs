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
/// The plain overloads (one pair per accessor in <see cref="Member"/>: TweenPosition, TweenLocalX, TweenRotation
/// and the rest) are generated from the accessor list by Edgewise.Engine.Generators; the ones written here take
/// another kind of value (a uniform scale, Euler angles).
/// </summary>
public static partial class TransformTweens
{
    /// <summary>Scales uniformly: all three axes go to <paramref name="to"/>.</summary>
    public static Tween TweenLocalScale(this Transform t, Owner owner, float to, float duration) => Vector(t, owner, Member.LocalScale, new Vector3(to), duration);

    public static Tween TweenLocalScale(this Transform t, float to, float duration) => t.TweenLocalScale(t.GameObject, to, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest path.</summary>
    public static Tween TweenRotation(this Transform t, Owner owner, Vector3 eulerDegrees, float duration) =>
        Rotation(t, owner, Member.Rotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenRotation(t.GameObject, eulerDegrees, duration);

    /// <summary>
    /// Turns the local rotation to the Euler angles <paramref name="eulerDegrees"/> along the shortest path.
    /// With incremental loops each loop turns by the same change again, about the object's own axes.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Owner owner, Vector3 eulerDegrees, float duration) =>
        Rotation(t, owner, Member.LocalRotation, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenLocalRotation(t.GameObject, eulerDegrees, duration);

    private static Tween Axis(Transform t, Owner owner, TweenAccessor member, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, member, duration);
        r.Target = t;
        r.End = new Vector4(to, 0, 0, 0);
        return new Tween(r);
    }

    private static Tween Vector(Transform t, Owner owner, TweenAccessor member, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, member, duration);
        r.Target = t;
        r.End = new Vector4(to, 0);
        return new Tween(r);
    }

    private static Tween Rotation(Transform t, Owner owner, TweenAccessor member, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = owner.Host.Tweens.Rent(owner, member, duration);
        r.Target = t;
        r.RotationEnd = Quaternion.Normalize(to);
        return new Tween(r);
    }

    private enum Part : byte { Position, PositionX, PositionY, PositionZ, LocalPosition, LocalX, LocalY, LocalZ, LocalScale, LocalScaleX, LocalScaleY, LocalScaleZ, Rotation, LocalRotation }

    /// <summary>One part of a transform's placement, read and written without a delegate; one shared instance per part.</summary>
    private sealed class Member(Part part, TweenValueKind kind) : TweenAccessor<Transform>(kind)
    {
        public static readonly Member Position = new(Part.Position, TweenValueKind.Vector3);
        public static readonly Member PositionX = new(Part.PositionX, TweenValueKind.Float);
        public static readonly Member PositionY = new(Part.PositionY, TweenValueKind.Float);
        public static readonly Member PositionZ = new(Part.PositionZ, TweenValueKind.Float);
        public static readonly Member LocalPosition = new(Part.LocalPosition, TweenValueKind.Vector3);
        public static readonly Member LocalX = new(Part.LocalX, TweenValueKind.Float);
        public static readonly Member LocalY = new(Part.LocalY, TweenValueKind.Float);
        public static readonly Member LocalZ = new(Part.LocalZ, TweenValueKind.Float);
        public static readonly Member LocalScale = new(Part.LocalScale, TweenValueKind.Vector3);
        public static readonly Member LocalScaleX = new(Part.LocalScaleX, TweenValueKind.Float);
        public static readonly Member LocalScaleY = new(Part.LocalScaleY, TweenValueKind.Float);
        public static readonly Member LocalScaleZ = new(Part.LocalScaleZ, TweenValueKind.Float);
        public static readonly Member Rotation = new(Part.Rotation, TweenValueKind.Rotation);
        public static readonly Member LocalRotation = new(Part.LocalRotation, TweenValueKind.Rotation);

        protected override bool IsGone(Transform t) => t.GameObject.IsDestroyed;

        protected override Vector4 Read(Transform t) => part switch
        {
            Part.Position => new Vector4(t.Position, 0),
            Part.PositionX => new Vector4(t.Position.X, 0, 0, 0),
            Part.PositionY => new Vector4(t.Position.Y, 0, 0, 0),
            Part.PositionZ => new Vector4(t.Position.Z, 0, 0, 0),
            Part.LocalPosition => new Vector4(t.LocalPosition, 0),
            Part.LocalX => new Vector4(t.LocalPosition.X, 0, 0, 0),
            Part.LocalY => new Vector4(t.LocalPosition.Y, 0, 0, 0),
            Part.LocalZ => new Vector4(t.LocalPosition.Z, 0, 0, 0),
            Part.LocalScale => new Vector4(t.LocalScale, 0),
            Part.LocalScaleX => new Vector4(t.LocalScale.X, 0, 0, 0),
            Part.LocalScaleY => new Vector4(t.LocalScale.Y, 0, 0, 0),
            Part.LocalScaleZ => new Vector4(t.LocalScale.Z, 0, 0, 0),
            _ => base.Read(t),
        };

        protected override void Write(Transform t, Vector4 v)
        {
            switch (part)
            {
                case Part.Position: t.Position = new Vector3(v.X, v.Y, v.Z); break;
                case Part.PositionX: t.Position = t.Position with { X = v.X }; break;
                case Part.PositionY: t.Position = t.Position with { Y = v.X }; break;
                case Part.PositionZ: t.Position = t.Position with { Z = v.X }; break;
                case Part.LocalPosition: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case Part.LocalX: t.LocalPosition = t.LocalPosition with { X = v.X }; break;
                case Part.LocalY: t.LocalPosition = t.LocalPosition with { Y = v.X }; break;
                case Part.LocalZ: t.LocalPosition = t.LocalPosition with { Z = v.X }; break;
                case Part.LocalScale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case Part.LocalScaleX: t.LocalScale = t.LocalScale with { X = v.X }; break;
                case Part.LocalScaleY: t.LocalScale = t.LocalScale with { Y = v.X }; break;
                case Part.LocalScaleZ: t.LocalScale = t.LocalScale with { Z = v.X }; break;
                default: base.Write(t, v); break;
            }
        }

        protected override Quaternion ReadRotation(Transform t) => part == Part.Rotation ? t.Rotation : t.LocalRotation;

        protected override void WriteRotation(Transform t, Quaternion q)
        {
            if (part == Part.Rotation) t.Rotation = q;
            else t.LocalRotation = q;
        }
    }
}

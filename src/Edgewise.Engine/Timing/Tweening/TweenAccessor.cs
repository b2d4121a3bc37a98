using System.Numerics;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>The shape of a tweened value: how many lanes of the record's Vector4 it fills, or a rotation.</summary>
internal enum TweenValueKind : byte
{
    Float,
    Vector2,
    Vector3,
    /// <summary>All four lanes (a colour: red, green, blue, alpha).</summary>
    Four,
    Rotation,
}

/// <summary>
/// How a tween reads and writes what it animates. The core knows only this: the accessors of transforms,
/// materials, lenses and getter/setter pairs live with the things they animate. Accessors hold no state of a
/// tween (the target and the delegates are the record's), so each is made once and shared: a tween of a
/// built-in target captures nothing.
/// </summary>
internal abstract class TweenAccessor(TweenValueKind kind)
{
    public TweenValueKind Kind { get; } = kind;

    public bool IsRotation => Kind == TweenValueKind.Rotation;

    /// <summary>True when what the tween writes into is gone (a destroyed object's transform): it then ends silently.</summary>
    public virtual bool IsGone(TweenRecord r) => false;

    public virtual Vector4 Read(TweenRecord r) => throw new InvalidOperationException($"{GetType().Name} does not tween a plain value.");

    public virtual void Write(TweenRecord r, Vector4 v) => throw new InvalidOperationException($"{GetType().Name} does not tween a plain value.");

    public virtual Quaternion ReadRotation(TweenRecord r) => throw new InvalidOperationException($"{GetType().Name} does not tween a rotation.");

    public virtual void WriteRotation(TweenRecord r, Quaternion q) => throw new InvalidOperationException($"{GetType().Name} does not tween a rotation.");
}

/// <summary>An accessor of one kind of target: the record's target is cast here, once, for every accessor of that kind.</summary>
internal abstract class TweenAccessor<TTarget>(TweenValueKind kind) : TweenAccessor(kind) where TTarget : class
{
    public sealed override bool IsGone(TweenRecord r) => r.Target is TTarget t && IsGone(t);

    public sealed override Vector4 Read(TweenRecord r) => Read((TTarget)r.Target!);

    public sealed override void Write(TweenRecord r, Vector4 v) => Write((TTarget)r.Target!, v);

    public sealed override Quaternion ReadRotation(TweenRecord r) => ReadRotation((TTarget)r.Target!);

    public sealed override void WriteRotation(TweenRecord r, Quaternion q) => WriteRotation((TTarget)r.Target!, q);

    protected virtual bool IsGone(TTarget target) => false;

    protected virtual Vector4 Read(TTarget target) => throw new InvalidOperationException($"{GetType().Name} does not tween a plain value.");

    protected virtual void Write(TTarget target, Vector4 v) => throw new InvalidOperationException($"{GetType().Name} does not tween a plain value.");

    protected virtual Quaternion ReadRotation(TTarget target) => throw new InvalidOperationException($"{GetType().Name} does not tween a rotation.");

    protected virtual void WriteRotation(TTarget target, Quaternion q) => throw new InvalidOperationException($"{GetType().Name} does not tween a rotation.");
}

/// <summary>
/// A value reached through a getter (read when the tween starts; none when the tween was given its start) and
/// a setter, kept on the record. <typeparamref name="T"/> is the value; <paramref name="pack"/> and
/// <paramref name="unpack"/> move it in and out of the record's Vector4.
/// </summary>
internal sealed class DelegateAccessor<T>(TweenValueKind kind, Func<T, Vector4> pack, Func<Vector4, T> unpack) : TweenAccessor(kind)
{
    public override Vector4 Read(TweenRecord r) => pack(((Func<T>)r.Getter!)());

    public override void Write(TweenRecord r, Vector4 v) => ((Action<T>)r.Setter!)(unpack(v));

    /// <summary>Starts a tween of this value through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public TweenRecord Rent(Owner owner, Func<T>? getter, Action<T> setter, T to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var r = owner.Host.Tweens.Rent(owner, this, duration);
        r.Getter = getter;
        r.Setter = setter;
        r.End = pack(to);
        return r;
    }
}

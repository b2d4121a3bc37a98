using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// A handle to a timed change of one value, configured by chaining as a sentence:
/// <code>
/// txtFailTitle.Transform.TweenLocalX(this, 0f, 0.5f).SetEase(Ease.OutBack);
/// btnGetit.Transform.TweenLocalScale(this, 1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
/// Tween.Float(this, from: 0f, to: 1f, duration: 0.3f, v => group.Alpha = v).OnComplete(ShowTitle);
/// vCamera.Lens.TweenFieldOfView(this, fov - 5f, 0.4f).From(fov + 10f);
/// </code>
/// Tweens of a transform, a material or a camera lens start from extension methods on the thing they
/// change (<see cref="TransformTweens"/>, and from their own layers <c>MaterialTweens</c> and <c>CameraTweens</c>);
/// tweens of any other number or vector go through a getter and a setter (<see cref="Float(Owner, Func{float}, Action{float}, float, float)"/>
/// and friends, <c>Tween.Color</c> from the rendering side, or <see cref="ComponentTweens"/> on a component).
/// <para>
/// Every tween has an owner (a component or a scene object) and ends silently when the owner is
/// destroyed. A tween that names no ease uses <see cref="Easing.Default"/>. It plays once unless given
/// loops. Configure it in the frame it is made; once it has ended, its handle is inert (setters do
/// nothing, <see cref="IsActive"/> is false) even though the record behind it is reused.
/// </para>
/// </summary>
public readonly struct Tween
{
    internal Tween(TweenRecord record)
    {
        Record = record;
        Version = record.Version;
    }

    internal TweenRecord? Record { get; }

    internal int Version { get; }

    /// <summary>True while the tween runs (delay included): not yet complete, killed, or ended with its owner.</summary>
    public bool IsActive => Record is { } r && r.Version == Version && r.Live && !r.Owner.IsDead;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Loops played to the end so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    internal TweenRecord? Live => Record is { } r && r.Version == Version && r.Live ? r : null;

    /// <summary>Uses <paramref name="ease"/> instead of <see cref="Easing.Default"/>.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } r)
        {
            r.Ease = ease;
            r.CustomEase = null;
        }
        return this;
    }

    /// <summary>Uses a curve of your own: progress 0..1 in, eased progress out (0 and 1 are pinned).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } r) r.CustomEase = curve;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops in all (-1: endlessly) of the given kind. Two yoyo loops make
    /// one there-and-back. Time left at the end of one loop carries into the next.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A loop count is -1 (endless) or at least 1.");
        }
        if (Live is not { } r) return this;
        if (r.Parent is not null)
        {
            if (count < 0) throw new ArgumentException(Sequence.EndlessMessage, nameof(count));
            throw new InvalidOperationException("Set a tween's loops before adding it to a sequence.");
        }
        if (count < 0 && r.Duration <= 0f)
        {
            throw new ArgumentException("A zero-duration tween cannot loop endlessly.", nameof(count));
        }
        r.Loops = count;
        r.LoopType = type;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before playing (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        }
        if (Live is not { } r) return this;
        if (r.Parent is not null) throw new InvalidOperationException("Set a tween's delay before adding it to a sequence.");
        if (r.Started) throw new InvalidOperationException("A tween that has started cannot be delayed.");
        r.Delay = r.DelayLeft = seconds;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/>, written at once (for a vector tween: on every axis).</summary>
    public Tween From(float value)
    {
        if (Live is not { } r) return this;
        if (r.Kind is TweenValueKind.Rotation or TweenValueKind.Four)
        {
            throw new InvalidOperationException("From(float) needs a tween of a number or a vector.");
        }
        return SetStart(r, new Vector4(value));
    }

    /// <summary>Starts from <paramref name="value"/>, written at once.</summary>
    public Tween From(Vector2 value)
    {
        if (Live is not { } r) return this;
        if (r.Kind != TweenValueKind.Vector2) throw new InvalidOperationException("From(Vector2) needs a tween of a 2-vector.");
        return SetStart(r, new Vector4(value, 0, 0));
    }

    /// <summary>
    /// Starts from <paramref name="value"/>, written at once. For a rotation tween the value is Euler angles
    /// in degrees.
    /// </summary>
    public Tween From(Vector3 value)
    {
        if (Live is not { } r) return this;
        if (r.IsRotation) return From(MathUtil.FromEulerDegrees(value));
        if (r.Kind == TweenValueKind.Vector3)
        {
            return SetStart(r, new Vector4(value, 0));
        }
        throw new InvalidOperationException("From(Vector3) needs a tween of a 3-vector or a rotation.");
    }

    /// <summary>Starts from the rotation <paramref name="value"/>, written at once.</summary>
    public Tween From(Quaternion value)
    {
        if (Live is not { } r) return this;
        if (!r.IsRotation) throw new InvalidOperationException("From(Quaternion) needs a rotation tween.");
        if (r.Started) throw new InvalidOperationException("A tween that has started cannot be given a start.");
        r.RotationStart = Quaternion.Normalize(value);
        r.HasStart = true;
        r.WriteRotation(r.RotationStart);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween reaches its end (not when killed, not after its owner died).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } r) r.OnComplete = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> whenever the tween stops (after completion too), unless its owner died.</summary>
    public Tween OnKill(Action action)
    {
        if (Live is { } r) r.OnKill = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> after every tick that wrote a value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Live is { } r) r.OnUpdate = action;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first lands on its end value and runs its
    /// completion callback. Does nothing to a tween that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.Runner!.Kill(r, complete);
    }

    /// <summary>Lands on the end value now and reports completion (the end of the current loop when endless).</summary>
    public void Complete() => Kill(complete: true);

    private static readonly DelegateAccessor<float> FloatValue = new(TweenValueKind.Float, static v => new Vector4(v, 0, 0, 0), static v => v.X);
    private static readonly DelegateAccessor<System.Numerics.Vector2> Vector2Value = new(TweenValueKind.Vector2, static v => new Vector4(v, 0, 0), static v => new System.Numerics.Vector2(v.X, v.Y));
    private static readonly DelegateAccessor<System.Numerics.Vector3> Vector3Value = new(TweenValueKind.Vector3, static v => new Vector4(v, 0), static v => new System.Numerics.Vector3(v.X, v.Y, v.Z));

    /// <summary>A tween of any number through a getter (read when it starts) and a setter.</summary>
    public static Tween Float(Owner owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new Tween(FloatValue.Rent(owner, getter, setter, to, duration));
    }

    /// <summary>A tween of a number from <paramref name="from"/> (written at once) to <paramref name="to"/>, through a setter.</summary>
    public static Tween Float(Owner owner, float from, float to, float duration, Action<float> setter) =>
        SetStart(FloatValue.Rent(owner, null, setter, to, duration), new Vector4(from, 0, 0, 0));

    /// <summary>A tween of any 2-vector through a getter (read when it starts) and a setter.</summary>
    public static Tween Vector2(Owner owner, Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new Tween(Vector2Value.Rent(owner, getter, setter, to, duration));
    }

    /// <summary>A tween of any 3-vector through a getter (read when it starts) and a setter.</summary>
    public static Tween Vector3(Owner owner, Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new Tween(Vector3Value.Rent(owner, getter, setter, to, duration));
    }

    internal static Tween SetStart(TweenRecord r, Vector4 start)
    {
        if (r.Started) throw new InvalidOperationException("A tween that has started cannot be given a start.");
        r.Start = start;
        r.HasStart = true;
        r.Write(start);
        return new Tween(r);
    }
}

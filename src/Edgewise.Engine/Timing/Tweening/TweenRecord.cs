using System.Numerics;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>One entry of a sequence's timeline: a child tween or sequence, or a callback, starting at a time.</summary>
internal struct SequenceEntry
{
    public double At;
    public TweenRecord? Child;
    public Action? Callback;
    public bool Done;
}

/// <summary>
/// The pooled state of one tween or sequence. Handles carry the <see cref="Version"/> they were made with,
/// so a handle kept after its tween ended cannot touch the record's next use.
/// </summary>
internal sealed class TweenRecord
{
    public int Version;
    public bool Live;
    public bool IsSequence;
    public bool Started;
    public bool Ticked;
    public int CreatedFrame;
    public TweenRecord? Parent;
    public TweenRunner? Runner;
    public Owner Owner;

    /// <summary>How the value is read and written (null for a sequence).</summary>
    public TweenAccessor? Accessor;
    /// <summary>What is animated, as the accessor expects it (a transform, a material, a lens), or null.</summary>
    public object? Target;
    /// <summary>A getter and a setter, for an accessor that goes through them.</summary>
    public Delegate? Getter;
    public Delegate? Setter;

    // Every value but a rotation travels as a Vector4 (a float in X, a Vector3 in XYZ, a colour in XYZW).
    public Vector4 Start;
    public Vector4 End;
    public Vector4 Change;
    public Quaternion RotationStart;
    public Quaternion RotationEnd;
    public Quaternion RotationStep;
    public bool HasStart;

    public float Duration;
    public float Delay;
    public float DelayLeft;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Easing.Default;
    public Func<float, float>? CustomEase;
    public int CompletedLoops;
    public double LoopTime;

    public Action? OnComplete;
    public Action? OnKill;
    public Action? OnUpdate;

    // Room for a short sequence from the start, so a record reused as a sequence rarely grows its list.
    public readonly List<SequenceEntry> Entries = new(4);
    public double SequenceTime;
    public double SequenceDuration;
    public double LastAppendAt;

    public bool IsRotation => Accessor is { IsRotation: true };

    public TweenValueKind Kind => Accessor?.Kind ?? TweenValueKind.Float;

    /// <summary>Seconds from the first tick to the end: the delay plus every loop (infinite when endless).</summary>
    public double TotalDuration => Loops < 0
        ? double.PositiveInfinity
        : Delay + (IsSequence ? SequenceDuration : (double)Duration * Loops);

    /// <summary>True when what the tween writes into is gone (a destroyed object's transform).</summary>
    public bool TargetGone => Accessor is { } a && a.IsGone(this);

    public void Reset()
    {
        Live = false;
        IsSequence = false;
        Started = false;
        Ticked = false;
        Parent = null;
        Runner = null;
        Owner = default;
        Accessor = null;
        Target = null;
        Getter = null;
        Setter = null;
        Start = End = Change = Vector4.Zero;
        RotationStart = RotationEnd = RotationStep = Quaternion.Identity;
        HasStart = false;
        Duration = 0f;
        Delay = DelayLeft = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Easing.Default;
        CustomEase = null;
        CompletedLoops = 0;
        LoopTime = 0;
        OnComplete = OnKill = OnUpdate = null;
        Entries.Clear();
        SequenceTime = SequenceDuration = LastAppendAt = 0;
    }

    public float EaseAt(float t) => CustomEase is { } custom
        ? (t <= 0f ? 0f : t >= 1f ? 1f : custom(t))
        : Easing.Evaluate(Ease, t);

    /// <summary>Reads the target's present value (the start of a tween that was given none).</summary>
    public void ReadCurrent()
    {
        var a = Accessor ?? throw new InvalidOperationException("A sequence has no value of its own.");
        if (a.IsRotation) RotationStart = a.ReadRotation(this);
        else Start = a.Read(this);
    }

    public void Write(Vector4 v) => (Accessor ?? throw new InvalidOperationException("A sequence has no value of its own.")).Write(this, v);

    public void WriteRotation(Quaternion q) => (Accessor ?? throw new InvalidOperationException("A sequence has no value of its own.")).WriteRotation(this, q);
}

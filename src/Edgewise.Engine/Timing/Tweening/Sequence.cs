namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// A handle to a timed sequence: a timeline of pauses, tweens and callbacks run in order, owned like a
/// tween and ended silently with its owner. Build it in the frame it is made:
/// <code>
/// Sequence.Create(this)
///     .AppendInterval(1f).AppendCallback(ShowRoot)
///     .AppendInterval(0.3f).AppendCallback(ShowPanel);
/// Sequence.Create(this)
///     .Append(bg.TweenLocalX(this, -1300f, 0.3f).SetEase(Ease.OutBack))
///     .AppendCallback(() => settingPanel.SetActive(false));
/// </code>
/// <see cref="Append(Tween)"/> places an entry after everything so far, <see cref="Join(Tween)"/> beside
/// the last appended entry, <see cref="Insert(float, Tween)"/> at a time of its own. A tween put into a
/// sequence is played by it (its delay, loops and callbacks still count) and must not loop endlessly.
/// The sequence starts playing in its first tick; entries start in time order, each from the value its
/// target has when the sequence reaches it.
/// </summary>
public readonly struct Sequence
{
    internal const string EndlessMessage =
        "An endless-loop tween cannot be put inside a sequence: the sequence could never move past it. Give it a loop count.";

    private Sequence(TweenRecord record)
    {
        Record = record;
        Version = record.Version;
    }

    internal TweenRecord? Record { get; }

    internal int Version { get; }

    /// <summary>True while the sequence runs: not yet complete, killed, or ended with its owner.</summary>
    public bool IsActive => Record is { } r && r.Version == Version && r.Live && !r.Owner.IsDead;

    /// <summary>Seconds from the start of the timeline to its last entry's end (the delay not included).</summary>
    public float Duration => Live is { } r ? (float)r.SequenceDuration : 0f;

    /// <summary>Seconds of the timeline played so far.</summary>
    public float Elapsed => Live is { } r ? (float)r.SequenceTime : 0f;

    private TweenRecord? Live => Record is { } r && r.Version == Version && r.Live ? r : null;

    /// <summary>A new, empty sequence owned by <paramref name="owner"/>.</summary>
    public static Sequence Create(Owner owner) => new(owner.Host.Tweens.Rent(owner, null, 0f, sequence: true));

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(Child(tween.Record, tween.Version), AppendAt());

    /// <summary>Plays a whole nested sequence after everything added so far.</summary>
    public Sequence Append(Sequence sequence) => Add(Child(sequence.Record, sequence.Version), AppendAt());

    /// <summary>Plays <paramref name="tween"/> alongside the last appended entry (from the same start).</summary>
    public Sequence Join(Tween tween) => Add(Child(tween.Record, tween.Version), JoinAt());

    public Sequence Join(Sequence sequence) => Add(Child(sequence.Record, sequence.Version), JoinAt());

    /// <summary>Plays <paramref name="tween"/> starting <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween) => Add(Child(tween.Record, tween.Version), CheckTime(at, nameof(at)));

    /// <summary>A pause of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var s = Editable();
        var length = CheckTime(seconds, nameof(seconds));
        s.SequenceDuration += length;
        s.LastAppendAt = s.SequenceDuration;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Editable();
        s.LastAppendAt = s.SequenceDuration;
        TweenRunner.AddCallback(s, callback, s.SequenceDuration);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        TweenRunner.AddCallback(Editable(), callback, CheckTime(at, nameof(at)));
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the timeline starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        var s = Editable();
        if (s.Parent is not null) throw new InvalidOperationException("Set a sequence's delay before adding it to another sequence.");
        s.Delay = s.DelayLeft = CheckTime(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline has played to its end.</summary>
    public Sequence OnComplete(Action action)
    {
        if (Live is { } r) r.OnComplete = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> whenever the sequence stops (after completion too), unless its owner died.</summary>
    public Sequence OnKill(Action action)
    {
        if (Live is { } r) r.OnKill = action;
        return this;
    }

    /// <summary>
    /// Stops the sequence and every tween in it. With <paramref name="complete"/> the rest of the timeline
    /// plays at once first: tweens land on their ends and callbacks run, in order.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.Runner!.Kill(r, complete);
    }

    public void Complete() => Kill(complete: true);

    private TweenRecord Editable()
    {
        if (Live is not { } s) throw new InvalidOperationException("This sequence has already ended.");
        if (s.Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing; build it in the frame it is made.");
        return s;
    }

    private double AppendAt()
    {
        var s = Editable();
        s.LastAppendAt = s.SequenceDuration;
        return s.SequenceDuration;
    }

    private double JoinAt() => Editable().LastAppendAt;

    private Sequence Add(TweenRecord child, double at)
    {
        var s = Editable();
        if (ReferenceEquals(child, s)) throw new ArgumentException("A sequence cannot contain itself.");
        TweenRunner.Adopt(s, child, at);
        return this;
    }

    private static TweenRecord Child(TweenRecord? record, int version)
    {
        if (record is null || record.Version != version || !record.Live)
        {
            throw new ArgumentException("Only a running tween can be put into a sequence; this one has ended.");
        }
        if (record.Loops < 0) throw new ArgumentException(EndlessMessage);
        if (record.Parent is not null) throw new InvalidOperationException("This tween is already in a sequence.");
        if (record.Ticked) throw new InvalidOperationException("A tween that has already started playing cannot be put into a sequence; add it in the frame it is made.");
        return record;
    }

    private static float CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "A time in a sequence is a finite number of seconds, 0 or more.");
        }
        return seconds;
    }
}

using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// Advances every running tween and sequence once per frame, after routines. Records are pooled and kept
/// in one list, so a running tween costs no allocation per frame.
/// </summary>
/// <remarks>
/// Timing rules, frame by frame:
/// <list type="bullet">
/// <item>A tween made during a frame before the tween phase gets its first tick in that same frame, with
/// no time: a zero-duration tween therefore lands and completes in the frame it was made. A tween made
/// later (at the end of a frame, between frames) first ticks in the next frame, with that frame's time.</item>
/// <item>Its start value is read on the tick at which it starts playing (after its delay, or when a
/// sequence reaches it), unless it was given one with <c>From</c>, which is written at once.</item>
/// <item>Time left over at the end of a loop runs on into the next loop, and time left over at the end of
/// a sequence entry runs on into the entries after it.</item>
/// <item>A tween ends silently (no callback of any kind) as soon as its owner is destroyed, or the object
/// whose transform it moves is destroyed.</item>
/// </list>
/// </remarks>
public sealed class TweenRunner
{
    /// <summary>Slack for float time sums (sixty frames of 1/60 s may add up to a hair under 1 s).</summary>
    internal const float TimeEpsilon = 1e-5f;

    private readonly GameHost _host;
    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _pool = new();

    internal TweenRunner(GameHost host) => _host = host;

    /// <summary>Tweens and sequences that are running at the top level (children of a sequence not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in _active)
            {
                if (r.Live && r.Parent is null && !r.Owner.IsDead) n++;
            }
            return n;
        }
    }

    /// <summary>Records made so far and waiting for reuse; a steady game stops making new ones.</summary>
    internal int PooledCount => _pool.Count;

    /// <summary>
    /// Makes records up front until <paramref name="records"/> wait in the pool, so that a scene that runs
    /// many tweens at once makes none while it plays. Without this the pool grows to the peak on its own.
    /// </summary>
    public void Reserve(int records)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(records);
        while (_pool.Count < records) _pool.Push(new TweenRecord());
        // The running list must hold them all too, or it grows the first time that many run at once.
        _active.EnsureCapacity(records);
    }

    /// <summary>Ends every tween and sequence owned by <paramref name="owner"/>, completing them first if asked.</summary>
    public void KillAll(object owner, bool complete = false)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Live && r.Parent is null && r.Owner.Is(owner)) Kill(r, complete);
        }
    }

    internal TweenRecord Rent(Owner owner, TweenAccessor? accessor, float duration, bool sequence = false)
    {
        if (owner.IsNone) throw new ArgumentException("A tween needs an owner: a component or a scene object.", nameof(owner));
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.Reset();
        r.Live = true;
        r.Runner = this;
        r.Owner = owner;
        r.Accessor = accessor;
        r.Duration = duration;
        r.IsSequence = sequence;
        r.CreatedFrame = _host.Time.FrameCount;
        _active.Add(r);
        return r;
    }

    internal void Tick(float dt)
    {
        var frame = _host.Time.FrameCount;
        // Tweens started by a callback during this pass join it (the list may grow while we walk it).
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Live || r.Parent is not null) continue;
            Step(r, r.CreatedFrame == frame ? 0f : dt);
        }
        Compact();
    }

    /// <summary>Advances one top-level record, turning an exception from user code into a report.</summary>
    private void Step(TweenRecord r, float dt)
    {
        try
        {
            Advance(r, dt);
        }
        catch (Exception e) when (!_host.RethrowHookErrors)
        {
            Silence(r);
            _host.ReportHookError(e, null);
        }
    }

    /// <summary>Moves a record on by <paramref name="dt"/>; false once it has ended.</summary>
    internal bool Advance(TweenRecord r, double dt)
    {
        if (!r.Live) return false;
        if (r.Owner.IsDead || r.TargetGone)
        {
            Silence(r);
            return false;
        }
        r.Ticked = true;
        if (!r.Started)
        {
            if (r.DelayLeft > 0f && dt < r.DelayLeft - TimeEpsilon)
            {
                r.DelayLeft -= (float)dt;
                return true;
            }
            dt = Math.Max(0, dt - r.DelayLeft);
            r.DelayLeft = 0f;
            Begin(r);
        }
        return r.IsSequence ? AdvanceSequence(r, dt) : AdvanceTween(r, dt);
    }

    private static void Begin(TweenRecord r)
    {
        r.Started = true;
        if (r.IsSequence) return;
        if (!r.HasStart) r.ReadCurrent();
        if (r.IsRotation)
        {
            r.RotationStep = Quaternion.Normalize(Quaternion.Inverse(r.RotationStart) * r.RotationEnd);
        }
        else
        {
            r.Change = r.End - r.Start;
        }
    }

    private bool AdvanceTween(TweenRecord r, double dt)
    {
        if (r.Duration <= 0f)
        {
            Finish(r);
            return false;
        }
        r.LoopTime += dt;
        while (r.LoopTime >= r.Duration - TimeEpsilon)
        {
            r.CompletedLoops++;
            if (r.Loops >= 0 && r.CompletedLoops >= r.Loops)
            {
                Finish(r);
                return false;
            }
            r.LoopTime = Math.Max(0, r.LoopTime - r.Duration);
            if (r.LoopType == LoopType.Incremental && r.IsRotation)
            {
                r.RotationStart = r.RotationEnd;
                r.RotationEnd = Quaternion.Normalize(r.RotationEnd * r.RotationStep);
            }
        }
        Apply(r, r.CompletedLoops, r.EaseAt((float)(r.LoopTime / r.Duration)));
        if (r.OnUpdate is { } update && !r.Owner.IsDead) _host.RunGuarded(update, null);
        return r.Live;
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> of loop number <paramref name="loop"/>.</summary>
    private static void Apply(TweenRecord r, int loop, float e)
    {
        var backward = r.LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (r.IsRotation)
        {
            // Incremental rotation loops move the start and end along instead (see AdvanceTween).
            var q = backward
                ? Quaternion.Slerp(r.RotationEnd, r.RotationStart, e)
                : Quaternion.Slerp(r.RotationStart, r.RotationEnd, e);
            r.WriteRotation(q);
            return;
        }
        Vector4 v;
        if (backward) v = r.End - r.Change * e;
        else if (r.LoopType == LoopType.Incremental) v = r.Start + r.Change * (loop + e);
        else v = r.Start + r.Change * e;
        r.Write(v);
    }

    /// <summary>Writes the end value of the last loop played (of the current loop when endless).</summary>
    private static void WriteEnd(TweenRecord r)
    {
        var last = r.Loops >= 0 ? r.Loops - 1 : r.CompletedLoops;
        var backward = r.LoopType == LoopType.Yoyo && (last & 1) == 1;
        if (r.IsRotation)
        {
            r.WriteRotation(backward ? r.RotationStart : r.RotationEnd);
            return;
        }
        if (backward) r.Write(r.Start);
        else if (r.LoopType == LoopType.Incremental) r.Write(r.Start + r.Change * (last + 1));
        else r.Write(r.End);
    }

    private bool AdvanceSequence(TweenRecord s, double dt)
    {
        var t0 = s.SequenceTime;
        var t1 = t0 + dt;
        s.SequenceTime = t1;
        var entries = s.Entries;
        var allDone = true;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Done) continue;
            if (t1 < entry.At - TimeEpsilon)
            {
                // Entries are kept in start order: nothing after this one is due either.
                allDone = false;
                break;
            }
            if (entry.Child is { } child)
            {
                var childDt = t1 - Math.Max(t0, entry.At);
                if (!Advance(child, Math.Max(0, childDt))) entry.Done = true;
                else allDone = false;
            }
            else
            {
                entry.Done = true;
                if (!s.Owner.IsDead) _host.RunGuarded(entry.Callback!, null);
            }
            entries[i] = entry;
            if (!s.Live) return false;
            if (s.Owner.IsDead)
            {
                Silence(s);
                return false;
            }
        }
        if (allDone && t1 >= s.SequenceDuration - TimeEpsilon)
        {
            Finish(s);
            return false;
        }
        return true;
    }

    /// <summary>Lands a tween on its end value (a sequence: plays what is left of it at once), then reports.</summary>
    private void Finish(TweenRecord r)
    {
        if (!r.IsSequence) WriteEnd(r);
        r.Live = false;
        Report(r, r.OnComplete);
        Report(r, r.OnKill);
    }

    private void Report(TweenRecord r, Action? callback)
    {
        if (callback is not null && !r.Owner.IsDead) _host.RunGuarded(callback, null);
    }

    internal void Kill(TweenRecord r, bool complete)
    {
        if (!r.Live) return;
        if (r.Owner.IsDead || r.TargetGone)
        {
            Silence(r);
            return;
        }
        if (complete)
        {
            if (!r.Started)
            {
                r.DelayLeft = 0f;
                Begin(r);
            }
            if (r.IsSequence)
            {
                // Play the rest of the timeline in one go, so its callbacks run in order.
                if (AdvanceSequence(r, double.PositiveInfinity)) Finish(r);
            }
            else
            {
                Finish(r);
            }
            return;
        }
        KillChildren(r);
        r.Live = false;
        Report(r, r.OnKill);
    }

    private static void KillChildren(TweenRecord s)
    {
        if (!s.IsSequence) return;
        foreach (var e in s.Entries)
        {
            if (e.Child is { Live: true } c) Silence(c);
        }
    }

    private static void Silence(TweenRecord r)
    {
        r.Live = false;
        KillChildren(r);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.Parent is not null) continue;
            if (!r.Live)
            {
                Release(r);
                continue;
            }
            _active[write++] = r;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    private void Release(TweenRecord r)
    {
        foreach (var e in r.Entries)
        {
            if (e.Child is { } c) Release(c);
        }
        r.Reset();
        r.Version++;
        _pool.Push(r);
    }

    /// <summary>Moves a fresh top-level record under a sequence (it leaves the top-level list at the next tick).</summary>
    internal static void Adopt(TweenRecord sequence, TweenRecord child, double at)
    {
        child.Parent = sequence;
        var entries = sequence.Entries;
        var index = entries.Count;
        while (index > 0 && entries[index - 1].At > at) index--;
        entries.Insert(index, new SequenceEntry { At = at, Child = child });
        sequence.SequenceDuration = Math.Max(sequence.SequenceDuration, at + child.TotalDuration);
    }

    internal static void AddCallback(TweenRecord sequence, Action callback, double at)
    {
        var entries = sequence.Entries;
        var index = entries.Count;
        while (index > 0 && entries[index - 1].At > at) index--;
        entries.Insert(index, new SequenceEntry { At = at, Callback = callback });
        sequence.SequenceDuration = Math.Max(sequence.SequenceDuration, at);
    }
}

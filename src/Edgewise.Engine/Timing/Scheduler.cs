/*
 * Keeps routines and watchers in two lists and moves them forward from three phase methods, each
 * of which begins a new numbered pass. Starting or arming appends a record and returns a handle
 * with its id; stopping only clears the record's Live flag. The frame phase runs watchers, then
 * routines, then sweeps, while the physics and end-of-frame phases resume only routines waiting
 * for that phase. Records leave the lists only in Sweep, after a phase's loops, so callbacks can
 * start, stop or cancel work while a loop is running.
 */
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing;

/// <summary>
/// Runs routines and frame watchers for the host. Each belongs to an owner and ends when the owner is
/// destroyed. Records are pooled, so a running routine or watcher allocates nothing per frame.
/// </summary>
public sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<RoutineRecord> _routines = new();
    private readonly List<WatcherRecord> _watchers = new();
    private readonly Stack<RoutineRecord> _routinePool = new();
    private readonly Stack<WatcherRecord> _watcherPool = new();
    /// <summary>
    /// Counts up from 1 for routines and watchers alike. A reused record gets a new id, so a handle
    /// to its former use no longer matches.
    /// </summary>
    private int _nextId = 1;
    private int _pass;

    internal Scheduler(GameHost host) => _host = host;

    public int RoutineCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                // The phase loops notice a destroyed owner only on their next visit, so the count
                // checks for it here.
                if (r.Live && !r.Owner.IsDead) n++;
            }
            return n;
        }
    }

    public int WatcherCount
    {
        get
        {
            var n = 0;
            foreach (var w in _watchers)
            {
                if (w.Live && !w.Owner.IsDead) n++;
            }
            return n;
        }
    }

    public RoutineHandle StartRoutine(Owner owner, IEnumerator<Wait> routine)
    {
        // A pooled record still holds the wait of its last use; Advance overwrites it at the first
        // yield.
        var r = _routinePool.Count > 0 ? _routinePool.Pop() : new RoutineRecord();
        r.Id = _nextId++;
        r.Owner = owner;
        r.Body = routine;
        r.Live = true;
        _routines.Add(r);
        // Like any routine, it runs up to its first wait at once.
        Advance(r);
        return new RoutineHandle(r.Id);
    }

    public WatcherHandle Watch(Owner owner, Func<bool> condition, Action action, WatchKind kind, float firstDelay, float period)
    {
        var w = _watcherPool.Count > 0 ? _watcherPool.Pop() : new WatcherRecord();
        w.Id = _nextId++;
        w.Owner = owner;
        w.Condition = condition;
        w.Action = action;
        w.Kind = kind;
        w.Period = period;
        w.ArmedFrame = _host.Time.FrameCount;
        w.NextAt = _host.Time.Time + firstDelay;
        w.HasDelay = firstDelay > 0f;
        w.Live = true;
        _watchers.Add(w);
        return new WatcherHandle(w.Id);
    }

    /// <summary>Destroys <paramref name="go"/> once <paramref name="delay"/> seconds have passed.</summary>
    public void DestroyAfter(GameObject go, float delay) =>
        Watch(go, static () => true, go.Destroy, WatchKind.Once, delay, 0f);

    /// <summary>
    /// Only marks the record. The enumerator is disposed, and a pending finally block run, at the
    /// next Sweep; a routine that stops itself runs on to its next yield.
    /// </summary>
    public void Stop(RoutineHandle handle)
    {
        foreach (var r in _routines)
        {
            if (r.Live && r.Id == handle.Id) r.Live = false;
        }
    }

    public void Cancel(WatcherHandle handle)
    {
        foreach (var w in _watchers)
        {
            if (w.Live && w.Id == handle.Id) w.Live = false;
        }
    }

    public bool IsRunning(RoutineHandle handle)
    {
        foreach (var r in _routines)
        {
            if (r.Live && r.Id == handle.Id && !r.Owner.IsDead) return true;
        }
        return false;
    }

    public bool IsArmed(WatcherHandle handle)
    {
        foreach (var w in _watchers)
        {
            if (w.Live && w.Id == handle.Id && !w.Owner.IsDead) return true;
        }
        return false;
    }

    /// <summary>Ends every routine and watcher that belongs to <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.Is(owner)) r.Live = false;
        }
        foreach (var w in _watchers)
        {
            if (w.Owner.Is(owner)) w.Live = false;
        }
    }

    internal void RunPhysicsPhase()
    {
        _pass++;
        RunRoutines(WaitKind.NextPhysicsStep);
    }

    internal void RunFramePhase()
    {
        _pass++;
        RunWatchers();
        RunRoutines(null);
        Sweep();
    }

    internal void RunEndOfFramePhase()
    {
        _pass++;
        RunRoutines(WaitKind.EndOfFrame);
        Sweep();
    }

    private void RunWatchers()
    {
        var frame = _host.Time.FrameCount;
        var now = _host.Time.Time;
        // Taken once, so a watcher armed by an action in this loop waits for the next frame.
        var count = _watchers.Count;
        for (var i = 0; i < count; i++)
        {
            var w = _watchers[i];
            if (!w.Live) continue;
            if (w.Owner.IsDead)
            {
                w.Live = false;
                continue;
            }
            // A watcher is first tested in the frame after it was armed, or, with a delay, in the first
            // frame in which the delay has passed.
            if (w.HasDelay ? now < w.NextAt - 1e-6f : frame <= w.ArmedFrame) continue;
            switch (w.Kind)
            {
                case WatchKind.Once:
                    if (Test(w))
                    {
                        // Cleared before the action runs, so IsArmed is already false inside it.
                        w.Live = false;
                        _host.RunGuarded(w.Action!, null);
                    }
                    break;
                // Period plays no part here: after any first delay the condition is tested every
                // frame.
                case WatchKind.Every:
                    if (Test(w)) _host.RunGuarded(w.Action!, null);
                    break;
                // The due time moves on from the previous due time, not from now, so ticks do not
                // drift and a long frame is caught up one tick per frame. With a period of 0.5 and
                // a tick due at 1.0, a frame at 2.1 ticks and sets 1.5; the next two frames, if
                // before 2.5, tick too and set 2.0 and 2.5. It moves on even when the condition is
                // false.
                default:
                    // A period of zero (or one shorter than a frame) ticks every frame rather than once.
                    w.NextAt += w.Period > 0 ? w.Period : 0f;
                    // Without this, a watcher armed with no first delay would keep passing the
                    // frame-number check and tick every frame, whatever its period.
                    w.HasDelay = true;
                    if (Test(w)) _host.RunGuarded(w.Action!, null);
                    break;
            }
        }
    }

    private bool Test(WatcherRecord w)
    {
        try
        {
            return w.Condition!();
        }
        catch (Exception e) when (!_host.RethrowHookErrors)
        {
            // A throwing condition ends its watcher, so the error is not reported again each
            // frame. With RethrowHookErrors set, the filter lets the exception through instead.
            w.Live = false;
            _host.ReportHookError(e, null);
            return false;
        }
    }

    /// <summary>
    /// With a kind given, resumes just the routines waiting for it, even ones that yielded earlier
    /// in the same frame. With null, handles the frame, time and condition waits, which need a
    /// later frame than the yield; Seconds of 0 therefore still waits one frame.
    /// </summary>
    private void RunRoutines(WaitKind? only)
    {
        var frame = _host.Time.FrameCount;
        var now = _host.Time.Time;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.Live) continue;
            if (r.Owner.IsDead)
            {
                r.Live = false;
                continue;
            }
            // A routine started by a watcher's action in this pass is already in the list and has
            // already run to its first wait.
            if (r.YieldPass == _pass) continue;
            var wait = r.Current;
            bool ready;
            if (only is { } kind)
            {
                ready = wait.Kind == kind;
            }
            else
            {
                ready = wait.Kind switch
                {
                    WaitKind.NextFrame => frame > r.YieldFrame,
                    WaitKind.Seconds => frame > r.YieldFrame && now >= r.ResumeAt - 1e-6f,
                    WaitKind.Until => frame > r.YieldFrame && SafeCondition(r, wait.Condition!),
                    _ => false,
                };
            }
            // Live is read again because the condition may itself have stopped the routine.
            if (ready && r.Live) Advance(r);
        }
    }

    private bool SafeCondition(RoutineRecord r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e) when (!_host.RethrowHookErrors)
        {
            r.Live = false;
            _host.ReportHookError(e, null);
            return false;
        }
    }

    private void Advance(RoutineRecord r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e) when (!_host.RethrowHookErrors)
        {
            _host.ReportHookError(e, null);
            more = false;
        }
        // The step may have stopped its own routine, in which case the wait it yielded is dropped.
        if (!more || !r.Live)
        {
            r.Live = false;
            return;
        }
        r.Current = r.Body!.Current;
        r.YieldFrame = _host.Time.FrameCount;
        r.YieldPass = _pass;
        if (r.Current.Kind == WaitKind.Seconds) r.ResumeAt = _host.Time.Time + r.Current.Seconds;
    }

    /// <summary>
    /// Walks backwards so that RemoveAt does not shift entries still to be visited.
    /// </summary>
    private void Sweep()
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Live) continue;
            _routines.RemoveAt(i);
            r.Body?.Dispose();
            r.Body = null;
            // Pushed after Dispose, so a finally block that starts a routine cannot be given this
            // record while it is still being cleared.
            _routinePool.Push(r);
        }
        for (var i = _watchers.Count - 1; i >= 0; i--)
        {
            var w = _watchers[i];
            if (w.Live) continue;
            _watchers.RemoveAt(i);
            w.Condition = null;
            w.Action = null;
            _watcherPool.Push(w);
        }
    }

    private sealed class RoutineRecord
    {
        public int Id;
        public Owner Owner;
        public IEnumerator<Wait>? Body;
        public Wait Current;
        public int YieldFrame;
        public int YieldPass;
        /// <summary>
        /// Meaningful only while Current is a Seconds wait.
        /// </summary>
        public float ResumeAt;
        public bool Live;
    }


    private sealed class WatcherRecord
    {
        public int Id;
        public Owner Owner;
        public Func<bool>? Condition;
        public Action? Action;
        public WatchKind Kind;
        public float Period;
        public int ArmedFrame;
        /// <summary>
        /// Compared with the clock only when HasDelay is set; otherwise ArmedFrame decides.
        /// </summary>
        public float NextAt;
        public bool HasDelay;
        public bool Live;
    }
}

/*
 * Checks that timed work ends with its owner. StartEverything puts a routine, a watcher, a timer,
 * a tween and a sequence on a probe, each raising its own counter; a test steps the host, copies
 * the counters, destroys the owner, steps on and compares. Completion and kill callbacks share one
 * more counter, which has to stay at zero because destruction is silent. The other tests destroy
 * an owner from inside a callback, destroy the object being moved, or destroy the owner of one
 * tween within a longer sequence.
 */
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Destroying an owner ends everything it owns: nothing of it runs afterwards.</summary>
public sealed class OwnershipTests
{
    /// <summary>
    /// A sixteenth is exact in binary floating point, so adding frames brings no rounding and the
    /// expected frame numbers are firm.
    /// </summary>
    private const float Frame = 1f / 16f;

    private sealed class Counters
    {
        public int Routine, Watcher, Timer, Tween, Sequence, Callbacks;
    }

    /// <summary>
    /// The tween and the sequence take a separate owner, so a case can tie them to the object while
    /// the rest belong to the component.
    /// </summary>
    private static Counters StartEverything(Probe owner, Owner tweenOwner)
    {
        var c = new Counters();
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                // The yield comes before the count, so starting the routine counts nothing and the
                // counter equals the frames stepped.
                yield return Wait.NextFrame;
                c.Routine++;
            }
        }
        owner.StartRoutine(Body());
        owner.WatchEvery(() => true, () => c.Watcher++);
        // With both times at zero the timer fires once a frame, which is why three steps must give
        // 3.
        owner.RepeatTimer(0f, 0f, () => true, () => c.Timer++);
        // Ten seconds is 160 frames, longer than any test here runs, so a callback could only come
        // from the destruction and not from a natural end.
        Tween.Float(tweenOwner, () => 0f, _ => c.Tween++, 1f, 10f)
            .OnComplete(() => c.Callbacks++).OnKill(() => c.Callbacks++).OnUpdate(() => { });
        var seq = Sequence.Create(tweenOwner).OnComplete(() => c.Callbacks++).OnKill(() => c.Callbacks++);
        // Each interval lasts one frame, so one callback falls due per frame. After three steps 17
        // are left, which would show up if the sequence outlived its owner.
        for (var i = 0; i < 20; i++) seq.AppendInterval(Frame).AppendCallback(() => c.Sequence++);
        return c;
    }

    /// <summary>
    /// The pair false, true has no row: the object owning the tweens would outlive its component,
    /// so their end could not be expected.
    /// </summary>
    public static TheoryData<bool, bool> Cases() => new()
    {
        // destroy the whole object, or only the owning component; tweens owned by the component or by its object
        { true, false },
        { false, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_an_owner_started_runs_after_it_is_destroyed(bool destroyObject, bool tweensOwnedByObject)
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var c = StartEverything(p, tweensOwnedByObject ? p.GameObject : p);
        h.Step(3);
        Assert.Equal(3, c.Routine);
        Assert.Equal(3, c.Watcher);
        Assert.Equal(3, c.Timer);
        Assert.Equal(3, c.Sequence);
        Assert.True(c.Tween >= 3);
        var snapshot = (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence);

        if (destroyObject) p.GameObject.Destroy();
        else p.DestroySelf();
        h.Step(30);

        Assert.Equal(snapshot, (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence));
        Assert.Equal(0, c.Callbacks);
        // The host's own counts must drop to zero too, which shows that ended work is removed and
        // not just skipped.
        Assert.Equal(0, h.Host.Timing.RoutineCount);
        Assert.Equal(0, h.Host.Timing.WatcherCount);
        Assert.Equal(0, h.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void An_owner_destroyed_earlier_in_the_same_frame_stops_its_things_before_they_run_that_frame()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var killer = Probe.Make(h, "Killer");
        var p = Probe.Make(h, "Victim");
        var c = StartEverything(p, p);
        h.Step(2);
        var snapshot = (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence);
        // Set after the snapshot and followed by a single step, so Destroy runs once, in the
        // update phase, before the victim's timed work has its turn in that frame.
        killer.OnUpdate = _ => p.GameObject.Destroy();
        h.Step();
        Assert.Equal(snapshot, (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence));
    }

    [Fact]
    public void A_completion_that_destroys_the_owner_silences_the_kill_callback_and_the_rest_of_the_sequence()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        // This tween lasts two frames, while the sequence below has callbacks at time zero and
        // plays them in frame 1. That is why "seq first" comes before "complete" in the log.
        p.TweenFloat(() => 0f, _ => { }, 1f, 0.125f)
            .OnComplete(() => { log.Add("complete"); p.GameObject.Destroy(); })
            .OnKill(() => log.Add("kill"));
        var other = Probe.Make(h, "Other");
        // Both callbacks are due in the same frame, so the second stays out only if the sequence
        // looks at its owner again after the first.
        var seq = Sequence.Create(other)
            .AppendCallback(() => { log.Add("seq first"); other.GameObject.Destroy(); })
            .AppendCallback(() => log.Add("seq second"));
        h.Step(4);
        Assert.Equal(new[] { "seq first", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_ends_silently_when_the_object_it_moves_is_destroyed_even_if_its_owner_lives()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var owner = Probe.Make(h, "Owner");
        var moved = GameObject.Create(h.Host, "Moved");
        var log = new List<string>();
        // One second is 16 frames and the test runs 22, so a tween that survived the loss of its
        // target would have logged its completion.
        var t = moved.Transform.TweenLocalX(owner, 10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        h.Step(2);
        moved.Destroy();
        h.Step(20);
        Assert.False(t.IsActive);
        Assert.Empty(log);
    }

    [Fact]
    public void A_tween_inside_a_sequence_whose_own_owner_dies_goes_quiet_while_the_sequence_goes_on()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var seqOwner = Probe.Make(h, "Sequencer");
        var tweenOwner = Probe.Make(h, "Mover");
        var log = new List<string>();
        // The tween fills 0.5 s, or 8 frames, and its owner dies after frame 2. It keeps its place
        // in the timeline, so the callback behind it still runs in frame 8 and not earlier.
        Sequence.Create(seqOwner)
            .Append(tweenOwner.Transform.TweenLocalX(tweenOwner, 10f, 0.5f).OnComplete(() => log.Add("tween")))
            .AppendCallback(() => log.Add($"after@{h.Frames}"));
        h.Step(2);
        tweenOwner.GameObject.Destroy();
        h.Step(10);
        Assert.Equal(new[] { "after@8" }, log);
    }

    [Fact]
    public void A_scene_load_ends_the_timing_of_every_object_in_the_old_scene()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        Probe? p = null;
        h.Host.Scenes.Register("Level", _ => p = Probe.Make(h));
        h.Host.Scenes.LoadScene("Level");
        // The builder has run by the time LoadScene returns, so p is set here. The second load
        // makes a new probe, while c goes on counting for the first.
        var c = StartEverything(p!, p!);
        h.Step(2);
        var snapshot = (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence);
        h.Host.Scenes.LoadScene("Level");
        h.Step(5);
        Assert.Equal(snapshot, (c.Routine, c.Watcher, c.Timer, c.Tween, c.Sequence));
        Assert.Equal(0, c.Callbacks);
    }
}

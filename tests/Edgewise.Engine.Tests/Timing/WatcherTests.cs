/*
 * Pins when conditions and actions run by stepping a headless host a fixed number of frames and
 * recording h.Frames in lists from inside the callbacks. Each test arms its watcher, timer or
 * delayed destroy through a Probe, or from the probe's OnUpdate, which runs within a frame, and
 * then compares the recorded frame numbers. Anything armed before the first Step is armed at time
 * zero, and frame n runs at n/16 s, so the expected numbers follow from the delay divided by 1/16.
 */
using Edgewise.Engine.Loop;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Frame watchers and repeating timers, frame by frame. Frames last 1/16 s so times add up exactly.</summary>
public sealed class WatcherTests
{
    /// <summary>
    /// A power of two has an exact float value, so 0.25 s is exactly 4 frames. With a length such
    /// as 1/60, rounding could push a due time into the neighbouring frame and break the exact
    /// lists below.
    /// </summary>
    private const float Frame = 1f / 16f;

    [Fact]
    public void A_watcher_acts_once_in_the_first_frame_after_arming_in_which_its_condition_holds()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var tests = new List<int>();
        var fired = new List<int>();
        var open = false;
        // The flag turns true in the update of frame 4 and the watcher already sees it in frame 4,
        // so watchers must be tested after updates. The other order would fire in frame 5.
        p.OnUpdate = _ => open = h.Frames >= 4;
        p.WatchOnce(() => { tests.Add(h.Frames); return open; }, () => fired.Add(h.Frames));

        h.Step(8);

        // Eight frames run but testing ends at 4, so a watcher that has fired is no longer polled,
        // and the count of zero shows it was dropped.
        Assert.Equal(new[] { 1, 2, 3, 4 }, tests);
        Assert.Equal(new[] { 4 }, fired);
        Assert.Equal(0, h.Host.Timing.WatcherCount);
    }

    [Fact]
    public void A_watcher_armed_during_a_frame_is_first_tested_in_the_next_frame()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var fired = new List<int>();
        p.OnUpdate = self =>
        {
            // Watchers are tested after updates, so this one could still be reached in frame 2.
            // Its condition is always true, so firing in 3 can only come from the wait.
            if (h.Frames == 2) self.WatchOnce(() => true, () => fired.Add(h.Frames));
        };
        h.Step(5);
        Assert.Equal(new[] { 3 }, fired);
    }

    /// <summary>
    /// A delay is rounded up to whole frames: 0.3 / 0.0625 = 4.8, so frame 5. Zero still gives
    /// frame 1, because arming happens before the first step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(Frame, 1)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 5)]
    public void A_delayed_watcher_is_first_tested_in_the_first_frame_in_which_the_delay_has_passed(float delay, int firstFrame)
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var tests = new List<int>();
        // The condition holds only two frames after the first expected test, so the list shows
        // that the delay holds back the first test alone. With 0.3 s the tests fall in frames 5, 6
        // and 7.
        p.WatchOnce(() => { tests.Add(h.Frames); return h.Frames >= firstFrame + 2; }, () => { }, delay);
        h.Step(10);
        Assert.Equal(new[] { firstFrame, firstFrame + 1, firstFrame + 2 }, tests);
    }

    [Fact]
    public void A_delay_counts_from_the_time_the_watcher_was_armed()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var fired = new List<int>();
        p.OnUpdate = self =>
        {
            // Frame 2 runs at 0.125 s; 0.25 s later is frame 6.
            if (h.Frames == 2) self.After(0.25f, () => fired.Add(h.Frames));
        };
        h.Step(10);
        Assert.Equal(new[] { 6 }, fired);
    }

    [Fact]
    public void A_filtering_watcher_acts_on_every_frame_in_which_its_condition_holds_and_stays_armed()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var holds = new HashSet<int> { 2, 3, 5, 9 };
        var acted = new List<int>();
        var handle = p.WatchEvery(() => holds.Contains(h.Frames), () => acted.Add(h.Frames));
        h.Step(10);
        Assert.Equal(new[] { 2, 3, 5, 9 }, acted);
        Assert.True(h.Host.Timing.IsArmed(handle));

        h.Host.Timing.Cancel(handle);
        // Frame 11 is one of the two frames stepped next, so the condition would hold again and
        // only the cancel can keep the list unchanged.
        holds.Add(11);
        h.Step(2);
        Assert.False(h.Host.Timing.IsArmed(handle));
        Assert.Equal(new[] { 2, 3, 5, 9 }, acted);
    }

    [Fact]
    public void A_repeating_timer_ticks_at_its_first_delay_then_every_period_and_acts_only_when_its_condition_holds()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var ticks = new List<int>();
        var acted = new List<int>();
        // First tick at 0.125 s (frame 2), then every 0.25 s (4 frames).
        p.RepeatTimer(0.125f, 0.25f, () => { ticks.Add(h.Frames); return h.Frames >= 7; }, () => acted.Add(h.Frames));
        h.Step(15);
        // The condition is asked once per tick. The false answers in frames 2 and 6 neither stop
        // the timer nor move its schedule, and the action joins in from frame 10.
        Assert.Equal(new[] { 2, 6, 10, 14 }, ticks);
        Assert.Equal(new[] { 10, 14 }, acted);
    }

    [Fact]
    public void A_timer_without_a_first_delay_ticks_in_the_next_frame_and_keeps_its_schedule_from_the_arming_time()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var ticks = new List<int>();
        p.RepeatTimer(0f, 0.25f, () => { ticks.Add(h.Frames); return true; }, () => { });
        h.Step(9);
        // The second tick is due 0.25 s after arming, which is frame 4. Counting the period from
        // the first tick instead would give 1, 5, 9.
        Assert.Equal(new[] { 1, 4, 8 }, ticks);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void A_timer_whose_period_is_shorter_than_a_frame_ticks_every_frame(float period)
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var ticks = new List<int>();
        // A 0.001 s period comes due about 62 times within one frame, yet a frame gives one tick
        // and the missed ones are not made up. A zero period must also move on to the next frame
        // rather than loop, and the first delay still holds until frame 2.
        p.RepeatTimer(0.125f, period, () => { ticks.Add(h.Frames); return true; }, () => { });
        h.Step(6);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, ticks);
    }

    [Fact]
    public void A_watcher_action_that_arms_another_watcher_does_not_run_it_in_the_same_frame()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        p.WatchOnce(() => true, () =>
        {
            log.Add($"first@{h.Frames}");
            // This arming happens while watchers are being processed. If the running pass picked
            // up new entries, the log would read second@1, and an action that keeps re-arming
            // itself could hold the frame forever.
            p.WatchOnce(() => true, () => log.Add($"second@{h.Frames}"));
        });
        h.Step(3);
        Assert.Equal(new[] { "first@1", "second@2" }, log);
    }

    [Fact]
    public void Destroy_with_a_delay_destroys_the_object_in_the_first_frame_the_delay_has_passed()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h, "Doomed");
        p.GameObject.Destroy(0.25f);
        // Three frames reach 0.1875 s, short of the delay, and the fourth reaches 0.25 s exactly.
        h.Step(3);
        Assert.False(p.IsDestroyed);
        h.Step();
        Assert.True(p.IsDestroyed);
    }
}

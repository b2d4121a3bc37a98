/*
 * Checks when a routine, an iterator that yields waits, is resumed for each kind of wait. Several
 * tests hand their waits to Record, which logs the frame number at each resume, and compare the
 * log with text such as NextFrame@3. Others write their own body where the order inside a frame,
 * the physics step or disposal matters. The frame count is 0 until the first Step, so a routine
 * started between frames logs its beginning as frame 0.
 */
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Routines with each typed wait, frame by frame.</summary>
public sealed class RoutineTests
{
    private const float Frame = 1f / 16f;

    /// <summary>
    /// An iterator does nothing until it is first advanced, so the begin line is written when
    /// StartRoutine runs the body, not when Record is called.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> log, HeadlessHost h, params Wait[] waits)
    {
        log.Add($"begin@{h.Frames}");
        foreach (var w in waits)
        {
            yield return w;
            // The suffix marks a resume inside a physics step, so a wait resumed in the wrong
            // phase fails the text comparison.
            log.Add($"{w.Kind}@{h.Frames}{(h.Host.Time.InPhysicsStep ? "/physics" : "")}");
        }
    }

    [Fact]
    public void A_routine_runs_up_to_its_first_wait_at_once()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        var handle = p.StartRoutine(Record(log, h, Wait.NextFrame));
        Assert.Equal(new[] { "begin@0" }, log);
        Assert.True(h.Host.Timing.IsRunning(handle));
        h.Step();
        Assert.Equal(new[] { "begin@0", "NextFrame@1" }, log);
        // After its only wait the body runs off its end within frame 1, and from then on the
        // handle no longer counts as running.
        Assert.False(h.Host.Timing.IsRunning(handle));
    }

    [Fact]
    public void Next_frame_resumes_in_the_following_frame_even_when_the_wait_began_inside_a_frame()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        p.OnUpdate = self =>
        {
            // The hook runs every frame, so the frame check is what limits it to one routine.
            if (h.Frames == 2) self.StartRoutine(Record(log, h, Wait.NextFrame, Wait.NextFrame));
        };
        h.Step(6);
        Assert.Equal(new[] { "begin@2", "NextFrame@3", "NextFrame@4" }, log);
    }

    /// <summary>
    /// The wait begins in frame 2. A quarter second is 4 frames, so it ends in frame 6; 0.26 s is a
    /// little over 4 frames, so it needs frame 7; zero seconds still waits for the next frame, 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(0.25f, 6)]
    [InlineData(0.26f, 7)]
    public void Seconds_resume_in_the_first_later_frame_in_which_that_much_game_time_has_passed(float seconds, int frame)
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        p.OnUpdate = self =>
        {
            if (h.Frames == 2) self.StartRoutine(Record(log, h, Wait.ForSeconds(seconds)));
        };
        h.Step(10);
        Assert.Equal(new[] { "begin@2", $"Seconds@{frame}" }, log);
    }

    [Fact]
    public void Seconds_follow_scaled_game_time()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        // At half speed a frame brings 1/32 s of game time, so 0.25 s takes 8 frames instead of 4.
        h.Host.Time.TimeScale = 0.5f;
        var p = Probe.Make(h);
        var log = new List<string>();
        p.StartRoutine(Record(log, h, Wait.ForSeconds(0.25f)));
        h.Step(10);
        Assert.Equal(new[] { "begin@0", "Seconds@8" }, log);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_hooks_watchers_and_tweens()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("routine");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
            // This wait begins at the end of frame 1 and must not be met by that same frame end,
            // or the first check would find an extra entry.
            yield return Wait.EndOfFrame;
            log.Add("end of next frame");
        }
        p.OnUpdate = self =>
        {
            if (h.Frames != 1) return;
            log.Add("update");
            // The body runs up to its first wait inside this call, so "routine" is logged straight
            // after "update" and before the late hook.
            self.StartRoutine(Body());
            Edgewise.Engine.Timing.Tweening.Tween.Float(self, () => 0f, _ => { }, 1f, 1f).OnUpdate(() => log.Add("tween"));
        };
        p.OnLate = _ => { if (h.Frames == 1) log.Add("late"); };
        h.Step();
        Assert.Equal(new[] { "update", "routine", "late", "tween", "end of frame" }, log);
        h.Step();
        // The one-second tween is still playing and can log in this frame as well, so only the
        // last entry is compared.
        Assert.Equal("end of next frame", log[^1]);
    }

    [Fact]
    public void Next_physics_step_resumes_inside_each_physics_step_two_of_them_in_a_frame_of_a_25th_of_a_second()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 25f);
        var p = Probe.Make(h);
        var steps = new List<(int Frame, int Step, bool InStep)>();
        IEnumerator<Wait> Body()
        {
            for (var i = 0; i < 4; i++)
            {
                // A wait begun inside one step is met by the next step, even in the same frame: a
                // frame of 0.04 s holds steps 1 and 2, the following one steps 3 and 4. The third
                // frame adds nothing, as the loop has ended.
                yield return Wait.NextPhysicsStep;
                steps.Add((h.Frames, h.Host.Time.PhysicsStepCount, h.Host.Time.InPhysicsStep));
            }
        }
        p.StartRoutine(Body());
        h.Step(3);
        Assert.Equal(new[] { (1, 1, true), (1, 2, true), (2, 3, true), (2, 4, true) }, steps);
    }

    [Fact]
    public void Until_resumes_in_the_first_later_frame_in_which_the_condition_holds()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        var ready = true;
        var tests = 0;
        p.StartRoutine(Record(log, h, Wait.Until(() => { tests++; return ready; })));
        // The condition is true at this moment, yet starting the routine must not test it; the
        // first test belongs to the next frame.
        Assert.Equal(0, tests);
        ready = false;
        // Update runs before the condition is tested in a frame, so the tests in frames 1 and 2
        // fail and the one in frame 3 passes, which makes three in all.
        p.OnUpdate = _ => ready = h.Frames >= 3;
        h.Step(5);
        Assert.Equal(new[] { "begin@0", "Until@3" }, log);
        Assert.Equal(3, tests);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_its_body_is_disposed()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var disposed = false;
        var resumed = false;
        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.NextFrame;
                resumed = true;
            }
            finally
            {
                disposed = true;
            }
        }
        // Starting the routine has already brought the body inside its try block. Without that,
        // disposing the iterator would not run the finally part and disposed would stay false.
        var handle = p.StartRoutine(Body());
        p.StopRoutine(handle);
        h.Step(2);
        Assert.False(resumed);
        Assert.True(disposed);
        Assert.Equal(0, h.Host.Timing.RoutineCount);
    }

    [Fact]
    public void A_routine_owned_by_a_scene_object_ends_when_the_object_is_destroyed()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var go = GameObject.Create(h.Host, "Holder");
        var count = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                count++;
            }
        }
        // The owner here is the object itself with no component on it, so the routine's life has
        // to follow the object directly.
        h.Host.Timing.StartRoutine(go, Body());
        h.Step(3);
        go.Destroy();
        h.Step(3);
        Assert.Equal(3, count);
        Assert.Equal(0, h.Host.Timing.RoutineCount);
    }
}

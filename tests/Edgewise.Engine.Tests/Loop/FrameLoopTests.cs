/*
 * Drives the engine's frame loop without a window and checks what happens in which order, and at
 * what time. The usual path is to build a HeadlessHost with a chosen frame length, attach
 * callbacks to Probe components, run frames with Step, and compare the lists those callbacks
 * filled. Host.Frame is called directly where one frame must last longer than the host's usual
 * length. Hooks and scripted input have to be in place before the frame they are meant for,
 * because a test reads back what was recorded during stepping. Frame numbers count from 1, so
 * conditions on frame 2 leave one ordinary frame to settle first.
 */
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Tests.Timing;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Tests.Loop;

/// <summary>The frame loop: fixed physics steps, the order of a frame's phases, deferred destruction, step input.</summary>
public sealed class FrameLoopTests
{
    /// <summary>
    /// Writes the scene-system callbacks into the same list as the component hooks, so one
    /// comparison covers the order of both. Dispose adds no entry.
    /// </summary>
    private sealed class LogSystem(List<string> log) : ISceneSystem
    {
        public void OnFrameStart() => log.Add("system frame start");

        public void OnPhysicsStep(float dt) => log.Add("system physics step");

        public void OnFrameUpdate(float dt) => log.Add("system frame update");

        public void Dispose() { }
    }

    /// <summary>
    /// Reads the running step counter before and after each frame and keeps the difference, so the
    /// result does not depend on how many steps the host had already run.
    /// </summary>
    private static List<int> StepsPerFrame(HeadlessHost h, int frames)
    {
        var counts = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            var before = h.Host.Time.PhysicsStepCount;
            h.Step();
            counts.Add(h.Host.Time.PhysicsStepCount - before);
        }
        return counts;
    }

    /// <summary>
    /// A frame's unused time carries over to the next. At 1/30 s the first frame holds one 0.02 s
    /// step and leaves 0.0133 s, the second has 0.0467 s for two steps and leaves 0.0067 s, and the
    /// third has 0.04 s for exactly two, giving 1, 2, 2 and then the same again. At 1/100 s a step
    /// falls due in the second frame of each pair.
    /// </summary>
    [Theory]
    [InlineData(1f / 25f, new[] { 2, 2, 2, 2 })]
    [InlineData(1f / 30f, new[] { 1, 2, 2, 1, 2, 2 })]
    [InlineData(1f / 50f, new[] { 1, 1, 1, 1 })]
    [InlineData(1f / 100f, new[] { 0, 1, 0, 1, 0, 1 })]
    public void Physics_steps_at_fifty_hertz_whatever_the_frame_rate(float frame, int[] expected)
    {
        using var h = new HeadlessHost(frameSeconds: frame);
        Assert.Equal(expected, StepsPerFrame(h, expected.Length));
        Assert.Equal(0.02f, h.Host.Time.FixedDeltaTime);
    }

    /// <summary>
    /// One second holds fifty steps, so the cap decides the count here. The following frames must
    /// return to two steps each, which shows that the steps cut off are dropped and not caught up
    /// later.
    /// </summary>
    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps_and_then_the_loop_carries_on_at_fifty_hertz()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 25f);
        var before = h.Host.Time.PhysicsStepCount;
        h.Host.Frame(1f);
        Assert.Equal(h.Host.MaxPhysicsStepsPerFrame, h.Host.Time.PhysicsStepCount - before);
        Assert.Equal(new[] { 2, 2, 2 }, StepsPerFrame(h, 3));

        // The cap can be changed between frames: half a second holds 25 steps, but two run.
        h.Host.MaxPhysicsStepsPerFrame = 2;
        before = h.Host.Time.PhysicsStepCount;
        h.Host.Frame(0.5f);
        Assert.Equal(2, h.Host.Time.PhysicsStepCount - before);
    }

    /// <summary>
    /// The steps a capped frame leaves out must still move the physics clock on. Otherwise the step
    /// times in the next frame would trail the frame clock by the part of the three seconds that
    /// was not simulated.
    /// </summary>
    [Fact]
    public void After_a_capped_frame_physics_time_stays_in_step_with_frame_time()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 25f);
        var p = Probe.Make(h);
        var fixedTimes = new List<float>();
        p.OnFixed = self => fixedTimes.Add(self.Time.Time);
        h.Step();
        h.Host.Frame(3f);
        // Drops the times from the first frame and the stalled one, leaving those of the single
        // frame under test.
        fixedTimes.Clear();
        h.Step();
        var frameTime = h.Host.Time.Time;
        Assert.Equal(2, fixedTimes.Count);
        // The window is one frame length back from the current frame time, widened by 1e-4 at both
        // ends for float rounding.
        foreach (var t in fixedTimes) Assert.InRange(t, frameTime - 1f / 25f - 1e-4f, frameTime + 1e-4f);
    }

    [Fact]
    public void A_wait_for_seconds_begun_in_a_physics_step_after_a_stall_still_waits_its_time()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 25f);
        var p = Probe.Make(h);
        // Stays at -1 if the routine never resumes, which is outside the asserted range, so a wait
        // that hangs fails the test too.
        var resumedAt = -1;
        IEnumerator<Wait> Body()
        {
            // Puts the start of the timed wait inside a physics step, so it begins while the
            // step's own clock is in force.
            yield return Wait.NextPhysicsStep;
            yield return Wait.ForSeconds(0.4f);
            resumedAt = h.Frames;
        }
        h.Host.Frame(3f);
        p.StartRoutine(Body());
        // Twenty frames are 0.8 s, twice the wait, so a late resume is recorded and seen as late.
        h.Step(20);
        // Begun in the first step of frame 2, 0.4 s is ten frames of 1/25 s later.
        Assert.InRange(resumedAt, 11, 12);
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        // A frame as long as one physics step gives exactly one step per frame, so each physics
        // entry appears once in the expected order.
        using var h = new HeadlessHost(frameSeconds: 0.02f);
        var log = new List<string>();
        // The factory returns null for the persistent scene, so it gets no logging system and the
        // system entries are not doubled.
        h.Host.AddSceneSystem(scene => scene.IsPersistent ? null : new LogSystem(log));
        h.Host.Scenes.Register("Next", _ => { });
        h.Host.Scenes.SceneLoaded += _ => log.Add("scene switch");
        var p = Probe.Make(h);
        var doomed = Probe.Make(h, "Doomed");
        doomed.OnDestroyed = _ => log.Add("deferred destruction");
        p.OnFixed = _ => log.Add("physics hook");
        p.OnUpdate = _ =>
        {
            log.Add("frame hook");
            // Both requests are made in the middle of the frame, from the frame hook, yet their
            // entries must come last. That shows they are queued and not carried out on the spot.
            if (h.Frames == 2)
            {
                doomed.GameObject.Destroy();
                h.Host.Scenes.LoadScene("Next");
            }
        };
        p.OnLate = _ => log.Add("late frame hook");
        p.WatchEvery(() => true, () => log.Add("watcher"));
        // Yields before it logs, so starting the routine writes nothing and each entry comes from
        // a resume in the phase that was waited for.
        IEnumerator<Wait> Loop(Wait wait, string name)
        {
            while (true)
            {
                yield return wait;
                log.Add(name);
            }
        }
        p.StartRoutine(Loop(Wait.NextFrame, "routine"));
        p.StartRoutine(Loop(Wait.NextPhysicsStep, "physics routine"));
        p.StartRoutine(Loop(Wait.EndOfFrame, "end-of-frame routine"));
        // Ten seconds far outlast the two frames, so the tween is still running in the frame being
        // compared.
        p.TweenFloat(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => log.Add("tween"));
        h.Input.At(2, _ => log.Add("input"));

        h.Step();
        // The first frame lets the routines reach their first wait. Its entries are thrown away so
        // that the list holds frame 2 alone.
        log.Clear();
        h.Step();

        Assert.Equal(new[]
        {
            "input", "system frame start",
            "physics hook", "physics routine", "system physics step",
            "frame hook", "late frame hook", "watcher", "routine", "tween", "system frame update",
            "end-of-frame routine", "deferred destruction", "scene switch",
        }, log);
    }

    [Fact]
    public void Destruction_is_seen_at_once_and_carried_out_at_the_end_of_the_frame()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        var killer = Probe.Make(h, "Killer");
        var victim = Probe.Make(h, "Victim");
        var child = GameObject.Create(h.Host, "Child", victim.Transform).AddComponent<Probe>();
        victim.OnUpdate = _ => log.Add("victim update");
        victim.OnDestroyed = _ => log.Add("victim destroyed");
        child.OnDestroyed = _ => log.Add("child destroyed");
        var seenInFrame = new List<string>();
        // Killer is created before Victim and updates first, so in frame 2 the victim is already
        // marked when its turn comes. That is why "victim update" appears once, from frame 1.
        killer.OnUpdate = _ =>
        {
            if (h.Frames != 2) return;
            victim.GameObject.Destroy();
            // Destroying the parent must mark the child within the same call, although neither
            // OnDestroyed hook has run yet.
            if (victim.IsDestroyed && child.IsDestroyed) seenInFrame.Add("flags");
            if (GameObject.Find(h.Host, "Victim") is null && GameObject.Find(h.Host, "Child") is null) seenInFrame.Add("lookups");
            if (victim.GameObject.GetComponent<Probe>() is null) seenInFrame.Add("components");
            // The routine's entry marks the end-of-frame phase, so the log shows both hooks
            // running after it, the child's before its parent's.
            killer.StartRoutine(EndOfFrame());
        };
        IEnumerator<Wait> EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }

        h.Step(3);

        Assert.Equal(new[] { "flags", "lookups", "components" }, seenInFrame);
        Assert.Equal(new[] { "victim update", "end of frame", "child destroyed", "victim destroyed" }, log);
        Assert.DoesNotContain(victim.GameObject, h.Host.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components_running()
    {
        using var h = new HeadlessHost();
        var go = GameObject.Create(h.Host, "Both");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        var updates = new List<string>();
        first.OnUpdate = _ => updates.Add("first");
        second.OnUpdate = _ => updates.Add("second");
        h.Step();
        // Called between frames: the first frame logs both components, and the two later ones log
        // the second alone.
        first.DestroySelf();
        h.Step(2);
        Assert.Equal(new[] { "first", "second", "second", "second" }, updates);
        Assert.False(go.IsDestroyed);
        Assert.Same(second, go.GetComponent<Probe>());
    }

    /// <summary>
    /// Two steps fall halfway through and at the end of a 1/25 s frame, and the pointer is
    /// interpolated to match. In frame 3 it goes from (100, 40) to (200, 0), so the steps see (150,
    /// 20) and then (200, 0). Frames 1 and 4 have no movement, so both steps agree.
    /// </summary>
    [Fact]
    public void Two_physics_steps_in_one_frame_see_the_pointer_part_way_and_then_all_the_way()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 25f);
        var p = Probe.Make(h);
        var seen = new List<(int Frame, Vector2 Pointer)>();
        p.OnFixed = self => seen.Add((h.Frames, self.Input.StepPointerPosition));
        // Read from the frame hook, the same property must give the frame's final pointer
        // position, not a part-way one.
        var outsideSteps = new List<Vector2>();
        p.OnUpdate = self => outsideSteps.Add(self.Input.StepPointerPosition);
        h.Input.At(2, s => s.Press(new Vector2(100, 40)));
        h.Input.At(3, s => s.MoveTo(new Vector2(200, 0)));

        h.Step(4);

        Assert.Equal(new[]
        {
            (1, Vector2.Zero), (1, Vector2.Zero),
            (2, new Vector2(50, 20)), (2, new Vector2(100, 40)),
            (3, new Vector2(150, 20)), (3, new Vector2(200, 0)),
            (4, new Vector2(200, 0)), (4, new Vector2(200, 0)),
        }, seen);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(100, 40), new Vector2(200, 0), new Vector2(200, 0) }, outsideSteps);
    }

    /// <summary>
    /// The fraction is the step's time measured from the start of its frame, over the frame's
    /// length. The step at 0.04 s lies 0.0067 s into the second frame, and 0.0067 / 0.0333 is 0.2.
    /// </summary>
    [Fact]
    public void Each_step_lies_where_its_time_falls_within_the_frame()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 30f);
        var p = Probe.Make(h);
        var fractions = new List<float>();
        p.OnFixed = self => fractions.Add(self.Time.StepFraction);
        h.Step(3);
        // Steps at 0.02, 0.04, 0.06, 0.08, 0.10 s in frames ending at 1/30, 2/30 and 3/30 s.
        Assert.Equal(new[] { 0.6f, 0.2f, 0.8f, 0.4f, 1f }, fractions.ToArray(), new Near());
        // Outside a step the fraction reads 1, the end of the frame.
        Assert.Equal(1f, h.Host.Time.StepFraction);
    }

    /// <summary>
    /// Compares within a tolerance. Values that count as equal must share a hash code, and a
    /// constant is the simple way to keep that rule when equality is approximate.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;

        public int GetHashCode(float obj) => 0;
    }
}

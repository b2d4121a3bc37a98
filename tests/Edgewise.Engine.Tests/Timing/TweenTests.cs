/*
 * Checks tween values at chosen frames: timing, eases, loops, delays, start values, killing, and
 * the tweens for transforms, lenses and materials. A typical test takes a host, a probe as owner
 * and a Box from Setup, starts a tween on the Box value, steps the host and compares the value
 * with hand-worked numbers. Tweens made between frames move in the next step, whereas those made
 * in an update hook hold their start for that frame, unless they last no time at all. Rotations
 * are compared through AssertSameRotation, since two different quaternions can stand for one
 * rotation.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Tween values at chosen frames. Frames last 1/16 s so times add up exactly.</summary>
public sealed class TweenTests
{
    private const float Frame = 1f / 16f;
    /// <summary>
    /// Decimal places allowed when a value is read in mid-flight. The end of a tween is usually
    /// compared without it, because the end value is to be written exactly.
    /// </summary>
    private const int Precision = 4;

    /// <summary>
    /// A reference type, so the getter and setter lambdas and the test itself all work on the same
    /// value.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The host is handed over undisposed, so each caller has to put it in a using of its own.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe, Box Box) Setup()
    {
        var h = new HeadlessHost(frameSeconds: Frame);
        return (h, Probe.Make(h), new Box());
    }

    /// <summary>
    /// With a linear ease the value follows elapsed time in proportion, so expected numbers can be
    /// worked out by hand. The start is whatever the box holds when the tween begins to play, not
    /// when this is called.
    /// </summary>
    private static Tween Linear(Probe p, Box b, float to, float duration) =>
        p.TweenFloat(() => b.Value, v => b.Value = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_made_between_frames_advances_by_each_frame_and_lands_exactly_on_its_end()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var completions = new List<int>();
        // Half a second is 8 frames of 1.25 each: 2.5 after 2 frames, 8.75 after 7 and 10 in frame
        // 8. The steps after that show that completion is not reported twice.
        Linear(p, b, 10f, 0.5f).OnComplete(() => completions.Add(h.Frames));
        Assert.Equal(0f, b.Value);
        h.Step(2);
        Assert.Equal(2.5f, b.Value, Precision);
        h.Step(5);
        Assert.Equal(8.75f, b.Value, Precision);
        h.Step();
        Assert.Equal(10f, b.Value);
        Assert.Equal(new[] { 8 }, completions);
        h.Step(3);
        Assert.Equal(new[] { 8 }, completions);
        Assert.Equal(0, h.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_a_frame_holds_its_start_in_that_frame_and_moves_from_the_next()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        b.Value = 4f;
        p.OnUpdate = self =>
        {
            // Frame 3 only holds the start, 4. The four moving frames are 4 to 7, one unit each,
            // so the value is 5 in frame 4 and 8 in frame 7.
            if (h.Frames == 3) Linear(self, b, 8f, 0.25f);
        };
        h.Step(3);
        Assert.Equal(4f, b.Value);
        h.Step();
        Assert.Equal(5f, b.Value, Precision);
        h.Step(3);
        Assert.Equal(8f, b.Value);
    }

    [Fact]
    public void A_tween_that_names_no_ease_uses_the_default_ease()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        p.TweenFloat(() => b.Value, v => b.Value = v, 100f, 0.5f);
        // Four of 8 frames is the middle of the tween, where a linear fallback would give 50 and
        // differ from the default ease.
        h.Step(4);
        Assert.Equal(100f * Easing.Evaluate(Easing.Default, 0.5f), b.Value, Precision);
    }

    [Theory]
    [InlineData(Ease.OutBack, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f)]
    [InlineData(Ease.OutBounce, 0.75f)]
    public void A_tween_follows_its_ease(Ease ease, float at)
    {
        var (h, p, b) = Setup();
        using var _ = h;
        p.TweenFloat(() => b.Value, v => b.Value = v, 10f, 1f).SetEase(ease);
        // The tween lasts 16 frames and the chosen fractions give 8, 4 and 12 of them, so the cast
        // drops nothing.
        h.Step((int)(at * 16));
        Assert.Equal(10f * Easing.Evaluate(ease, at), b.Value, Precision);
    }

    [Fact]
    public void A_custom_ease_curve_is_used_between_the_pinned_ends()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        // Halfway, the cube of 0.5 is 0.125, which gives 1.25 out of 10.
        p.TweenFloat(() => b.Value, v => b.Value = v, 10f, 0.5f).SetEase(t => t * t * t);
        h.Step(4);
        Assert.Equal(1.25f, b.Value, Precision);
        h.Step(4);
        Assert.Equal(10f, b.Value);
    }

    /// <summary>
    /// Frame 5 is one frame into the second loop: Restart begins again and gives 1, Yoyo comes back
    /// from 4 and gives 3, Incremental adds the first loop's 4 and gives 5. With two yoyo loops the
    /// tween is over at frame 8, so the last two samples stay at 0.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopCases() => new()
    {
        // 0 -> 4 over 0.25 s (4 frames), linear, 3 loops; values after frames 2, 5, 6, 10, 12.
        { LoopType.Restart, 3, new[] { 2f, 1f, 2f, 2f, 4f } },
        { LoopType.Yoyo, 3, new[] { 2f, 3f, 2f, 2f, 4f } },
        { LoopType.Incremental, 3, new[] { 2f, 5f, 6f, 10f, 12f } },
        { LoopType.Yoyo, 2, new[] { 2f, 3f, 2f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_or_add_up(LoopType type, int loops, float[] expected)
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var done = 0;
        Linear(p, b, 4f, 0.25f).SetLoops(loops, type).OnComplete(() => done++);
        var seen = new List<float>();
        foreach (var frame in new[] { 2, 5, 6, 10, 12 })
        {
            // The listed frames are absolute, so only the difference from the current frame is
            // stepped.
            h.Step(frame - h.Frames);
            seen.Add(b.Value);
        }
        Assert.Equal(expected, seen.ToArray(), new FloatComparer());
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_uses_the_same_ease_on_the_way_back()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        // OutQuad gives 0.75 at the middle of a leg. Frame 12 is the middle of the second leg, so
        // 0.75 of the way back has been covered and 0.25 is left.
        p.TweenFloat(() => b.Value, v => b.Value = v, 1f, 0.5f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        h.Step(4);
        Assert.Equal(0.75f, b.Value, Precision);
        h.Step(8);
        // Halfway back: the return leg also departs quickly, so three quarters of the way home.
        Assert.Equal(0.25f, b.Value, Precision);
        h.Step(4);
        Assert.Equal(0f, b.Value);
    }

    [Fact]
    public void An_endless_tween_carries_leftover_time_over_each_loop_even_in_a_long_frame()
    {
        using var h = new HeadlessHost(frameSeconds: 0.25f);
        var p = Probe.Make(h);
        var b = new Box();
        // 3/8 s loops in 1/4 s frames: the loop boundary falls inside frames.
        var t = Linear(p, b, 3f, 0.375f).SetLoops(-1);
        // The first step covers two thirds of a loop, so the value is 2. After the second, 0.5 s
        // have passed, which is one whole loop and a third of the next, so the value is 1.
        h.Step();
        Assert.Equal(2f, b.Value, Precision);
        h.Step();
        Assert.Equal(1f, b.Value, Precision);
        Assert.Equal(1, t.CompletedLoops);
        h.Host.Frame(1f);
        // 1.5 s in all: four whole loops and nothing over.
        Assert.Equal(0f, b.Value, Precision);
        Assert.Equal(4, t.CompletedLoops);
        Assert.True(t.IsActive);
    }

    [Fact]
    public void A_finite_loop_count_ends_in_the_frame_that_covers_its_last_loop()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var done = new List<int>();
        // Three loops need only 0.3 s and the one frame brings 10 s. All loops must be added up
        // within it, the surplus dropped, and completion reported once.
        Linear(p, b, 1f, 0.1f).SetLoops(3, LoopType.Incremental).OnComplete(() => done.Add(h.Frames));
        h.Host.Frame(10f);
        Assert.Equal(3f, b.Value);
        Assert.Equal(new[] { 1 }, done);
    }

    [Fact]
    public void A_zero_duration_tween_made_in_a_frame_lands_and_completes_in_that_frame()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var log = new List<string>();
        p.OnUpdate = self =>
        {
            if (h.Frames != 2) return;
            // Both tweens last no time, so they finish in the frame that made them, in the order
            // they were made.
            self.Transform.TweenLocalX(self, -1000f, 0f).OnComplete(() => log.Add($"x@{h.Frames}"));
            Linear(self, b, 7f, 0f).OnComplete(() => log.Add($"value@{h.Frames}"));
        };
        h.Step(2);
        Assert.Equal(-1000f, p.Transform.LocalPosition.X);
        Assert.Equal(7f, b.Value);
        Assert.Equal(new[] { "x@2", "value@2" }, log);
    }

    [Fact]
    public void A_zero_duration_tween_made_between_frames_completes_in_the_first_frame()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var done = 0;
        // Made outside a frame, even a tween of no length leaves the value alone until the next
        // step runs it.
        Linear(p, b, 7f, 0f).OnComplete(() => done++);
        Assert.Equal(0f, b.Value);
        h.Step();
        Assert.Equal((7f, 1), (b.Value, done));
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_is_read_when_it_begins_to_play()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        // The delay covers frames 1 to 4. The box is set to 6 in the middle of it, so the tween
        // runs from 6 to 10 and stands at 8 after 4 of its 8 frames. A start read when the tween
        // was made would give 5.
        Linear(p, b, 10f, 0.5f).SetDelay(0.25f);
        h.Step(2);
        Assert.Equal(0f, b.Value);
        b.Value = 6f;
        h.Step(2);
        Assert.Equal(6f, b.Value);
        h.Step(4);
        Assert.Equal(8f, b.Value, Precision);
    }

    [Fact]
    public void A_delay_that_ends_inside_a_frame_hands_the_rest_of_the_frame_to_the_tween()
    {
        using var h = new HeadlessHost(frameSeconds: 0.25f);
        var p = Probe.Make(h);
        var b = new Box();
        // Half of the 0.25 s frame goes to the delay, and the other 0.125 s moves the one-second
        // tween to 0.125.
        Linear(p, b, 1f, 1f).SetDelay(0.125f);
        h.Step();
        Assert.Equal(0.125f, b.Value, Precision);
    }

    [Fact]
    public void From_writes_the_start_at_once_whatever_the_value_was()
    {
        var (h, p, _) = Setup();
        using var host = h;
        var lens = new LensSettings { FieldOfView = 63f };
        var done = 0;
        // From sets the lens to 70 before any frame runs, so the earlier 63 plays no part. Halfway
        // to 55 is then 62.5.
        lens.TweenFieldOfView(p, 55f, 0.5f).From(70f).SetEase(Ease.Linear).OnComplete(() => done++);
        Assert.Equal(70f, lens.FieldOfView);
        h.Step(4);
        Assert.Equal(62.5f, lens.FieldOfView, Precision);
        h.Step(4);
        Assert.Equal((55f, 1), (lens.FieldOfView, done));
    }

    [Fact]
    public void A_from_to_value_tween_writes_its_start_at_once_through_the_setter()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        b.Value = 0.4f;
        // This overload takes both ends and no getter, so the 0.4 in the box is never read. It is
        // overwritten with 0 as soon as the tween is made.
        p.TweenFloat(0f, 1f, 0.25f, v => b.Value = v).SetEase(Ease.Linear);
        Assert.Equal(0f, b.Value);
        h.Step(2);
        Assert.Equal(0.5f, b.Value, Precision);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_lands_on_the_end()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var log = new List<string>();
        var first = Linear(p, b, 8f, 1f).OnComplete(() => log.Add("complete 1")).OnKill(() => log.Add("kill 1"));
        h.Step(4);
        // Four of 16 frames bring the value to 2, where it must stay. A plain kill reports the
        // kill but no completion.
        first.Kill();
        Assert.False(first.IsActive);
        h.Step(4);
        Assert.Equal(2f, b.Value, Precision);
        Assert.Equal(new[] { "kill 1" }, log);

        var second = Linear(p, b, 20f, 1f).OnComplete(() => log.Add("complete 2")).OnKill(() => log.Add("kill 2"));
        h.Step();
        // With complete set, the value jumps to the end, and completion is reported before the
        // kill. The step that follows must not report either again.
        second.Kill(complete: true);
        Assert.Equal(20f, b.Value);
        Assert.Equal(new[] { "kill 1", "complete 2", "kill 2" }, log);
        h.Step();
        Assert.Equal(new[] { "kill 1", "complete 2", "kill 2" }, log);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_next_tween_that_reuses_the_record()
    {
        var (h, p, b) = Setup();
        using var _ = h;
        var old = Linear(p, b, 1f, 0f);
        h.Step();
        Assert.False(old.IsActive);
        var other = new Box();
        var fresh = Linear(p, other, 1f, 0.25f);
        // Both calls go through the old handle and must neither throw nor reach the new tween: the
        // kill would end it, and OutBounce would make it read 0.765625 halfway instead of 0.5.
        old.Kill();
        old.SetEase(Ease.OutBounce);
        h.Step(2);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, other.Value, Precision);
    }

    [Fact]
    public void Transform_tweens_move_only_what_they_name()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var parent = GameObject.Create(h.Host, "Parent", new Vector3(10, 0, 0));
        var child = GameObject.Create(h.Host, "Child", parent.Transform).AddComponent<Probe>();
        var t = child.Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(1, 2, 3);

        // Three tweens run on one transform, so each may write only its own axis or it would undo
        // the others. Halfway, local X goes from 1 to 3, Y from 2 to 6 and scale Z from 3 to 2.
        t.TweenLocalX(child, 5f, 0.25f).SetEase(Ease.Linear);
        t.TweenPositionY(child, 10f, 0.25f).SetEase(Ease.Linear);
        t.TweenLocalScaleZ(child, 1f, 0.25f).SetEase(Ease.Linear);
        h.Step(2);
        Assert.Equal(new Vector3(3, 6, 3), t.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 2), t.LocalScale);
        h.Step(2);
        // The parent stands at X 10, so the local end value of 5 reads as 15 in the world.
        Assert.Equal(new Vector3(15, 10, 3), t.Position);
        Assert.Equal(new Vector3(1, 2, 1), t.LocalScale);

        // These overloads are called without naming an owner. A world target of zero under a
        // parent at X 10 means a local X of -10.
        t.TweenPosition(new Vector3(0, 0, 0), 0.25f).SetEase(Ease.Linear);
        t.TweenLocalScale(2f, 0.25f).SetEase(Ease.Linear);
        h.Step(4);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(new Vector3(-10, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void A_uniform_scale_pulse_with_two_yoyo_loops_grows_and_returns_to_one()
    {
        using var h = new HeadlessHost(frameSeconds: 0.025f);
        var p = Probe.Make(h);
        var t = p.Transform;
        t.LocalScale = Vector3.One;
        var done = 0;
        // A loop lasts two frames, so the scale peaks at 1.1 in frame 2 and is back in frame 4,
        // where it must be exactly one and not merely close.
        t.TweenLocalScale(p, 1.1f, 0.05f).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        h.Step(2);
        Assert.Equal(1.1f, t.LocalScale.X, Precision);
        h.Step(2);
        Assert.Equal((Vector3.One, 1), (t.LocalScale, done));
    }

    [Fact]
    public void A_rotation_tween_takes_the_shortest_path_to_an_euler_target()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        p.Transform.TweenLocalRotation(p, new Vector3(0, 270, 0), 0.5f).SetEase(Ease.Linear);
        h.Step(4);
        // 270 degrees one way is 90 the other: halfway is -45 about Y.
        AssertSameRotation(MathUtil.FromEulerDegrees(0, -45, 0), p.Transform.LocalRotation);
        h.Step(4);
        AssertSameRotation(MathUtil.FromEulerDegrees(0, 270, 0), p.Transform.LocalRotation);
    }

    [Fact]
    public void An_out_back_rotation_overshoots_and_settles_on_its_target()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        p.Transform.TweenLocalRotation(p, new Vector3(120, 0, 0), 0.25f).SetEase(Ease.OutBack);
        // At three of 4 frames OutBack stands at about 1.064, which is about 127.7 degrees of the
        // 120 asked for and so inside the range checked below.
        h.Step(3);
        // The angle of a unit quaternion is twice the arccosine of W. Abs treats a quaternion and
        // its negative alike, and the clamp keeps rounding above 1 from turning the result into
        // NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(p.Transform.LocalRotation.W), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(angle, 120.5f, 135f);
        h.Step();
        AssertSameRotation(MathUtil.FromEulerDegrees(120, 0, 0), p.Transform.LocalRotation);
    }

    [Fact]
    public void An_endless_incremental_rotation_keeps_turning_by_the_same_change()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        p.Transform.TweenLocalRotation(p, new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Forty frames are 2.5 loops of 90 degrees, or 225. The next 24 complete four loops, a
        // full turn, which is the same as no rotation.
        h.Step(40);
        AssertSameRotation(MathUtil.FromEulerDegrees(0, 0, 225), p.Transform.LocalRotation);
        h.Step(24);
        AssertSameRotation(MathUtil.FromEulerDegrees(0, 0, 0), p.Transform.LocalRotation);
    }

    [Fact]
    public void A_world_rotation_tween_reaches_its_target_under_a_turned_parent()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var parent = GameObject.Create(h.Host, "Parent");
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var child = GameObject.Create(h.Host, "Child", parent.Transform).AddComponent<Probe>();
        var target = MathUtil.FromEulerDegrees(30, 0, 0);
        // The target is a world rotation, so the parent's 90 degrees must be taken out of what the
        // child stores. Writing the target as the local rotation would fail the check.
        child.Transform.TweenRotation(child, target, 0.25f);
        h.Step(4);
        AssertSameRotation(target, child.Transform.Rotation);
    }

    [Fact]
    public void A_material_colour_tween_blends_every_channel()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var m = new Material("Body", new Color(0, 0, 0, 0));
        m.TweenColor(p, new Color(1, 0.5f, 0.25f, 1), 0.25f).SetEase(Ease.Linear);
        h.Step(2);
        // Each channel, alpha included, is at half its target. The halves are exact in binary, so
        // the colours can be compared without a tolerance.
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), m.Color);
        h.Step(2);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), m.Color);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_clear_errors()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var b = new Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(p, b, 1f, -1f));
        // NaN needs its own case, since a plain test for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(p, b, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(p, b, 1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(p, b, 1f, 1f).SetDelay(-0.1f));
        // Endless loops that take no time could never use up a frame, so the pair is refused
        // although a zero duration alone is allowed.
        Assert.Throws<ArgumentException>(() => Linear(p, b, 1f, 0f).SetLoops(-1));
        Assert.Throws<ArgumentException>(() => Tween.Float(default, () => 0f, _ => { }, 1f, 1f));
        // From must be given the kind of value the tween works on: a single axis takes a float and
        // not a vector, and a rotation does not take a float.
        Assert.Throws<InvalidOperationException>(() => p.Transform.TweenLocalX(p, 1f, 1f).From(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => p.Transform.TweenLocalRotation(p, Quaternion.Identity, 1f).From(1f));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.9999 lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.9999f, $"expected {expected}, got {actual} (|dot| {dot})");
    }

    /// <summary>
    /// Gives the array comparison in the loop test a tolerance for each element.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; as closeness can
        /// chain from one value to the next, a constant is the hash that keeps this rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

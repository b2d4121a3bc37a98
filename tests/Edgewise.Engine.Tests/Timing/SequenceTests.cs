/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them. Each
 * test builds a sequence between frames, steps a headless host, then compares the frames in which
 * callbacks ran and the values at chosen moments. With the usual frame of 1/16 s, a point at time
 * t is reached in frame 16 t, rounded up. The later tests cover the limits: what may be added,
 * when a sequence is closed to changes, and how killing it differs with and without completion.
 */
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Timed sequences frame by frame. Frames last 1/16 s so times add up exactly.</summary>
public sealed class SequenceTests
{
    private const float Frame = 1f / 16f;

    [Fact]
    public void Pauses_and_callbacks_run_in_order_each_in_the_first_frame_its_time_has_come()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        var done = 0;
        Sequence.Create(p)
            .AppendInterval(1f).AppendCallback(() => log.Add($"root@{h.Frames}"))
            .AppendInterval(0.3f).AppendCallback(() => log.Add($"panel@{h.Frames}"))
            .OnComplete(() => done++);
        // Runs well past frame 21, so a completion reported twice or a sequence left active would
        // show.
        h.Step(30);
        // 1 s is frame 16; 1.3 s falls inside frame 21 (1.3125 s).
        Assert.Equal(new[] { "root@16", "panel@21" }, log);
        Assert.Equal(1, done);
        Assert.Equal(0, h.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_waits_for_an_appended_tween_and_the_callback_after_it_sees_the_end_value()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var seen = new List<(int, float)>();
        // The tween ends at 0.25 s, which is frame 4. OutBack swings beyond the target on its way,
        // so the exact -1300 shows that the end value is written before the callback runs.
        var seq = Sequence.Create(p)
            .Append(p.Transform.TweenLocalX(p, -1300f, 0.25f).SetEase(Ease.OutBack))
            .AppendCallback(() => seen.Add((h.Frames, p.Transform.LocalPosition.X)));
        Assert.Equal(0.25f, seq.Duration);
        h.Step(3);
        Assert.Empty(seen);
        h.Step(2);
        Assert.Equal(new[] { (4, -1300f) }, seen);
    }

    [Fact]
    public void A_tween_in_a_sequence_reads_its_start_when_the_sequence_reaches_it()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var t = p.Transform;
        // The tween is reached in frame 4, goes from 6 to 10 in 8 frames, and so stands at 8 in
        // frame 8.
        Sequence.Create(p)
            .AppendInterval(0.25f)
            .Append(t.TweenPositionX(p, 10f, 0.5f).SetEase(Ease.Linear));
        h.Step(2);
        // Moved after the sequence was built but before the tween's turn. A start read at build
        // time would be 0 and give 5 in frame 8 instead of 8.
        t.Position = new Vector3(6f, 0, 0);
        h.Step(2);
        Assert.Equal(6f, t.Position.X);
        h.Step(4);
        Assert.Equal(8f, t.Position.X, 4);
        h.Step(4);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Join_plays_beside_the_last_append_and_insert_at_its_own_time()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var t = p.Transform;
        var log = new List<string>();
        // The X tween fills 0.25 to 0.5 s. Join starts Y at the same 0.25 s and runs it to 0.75 s,
        // while Insert places Z at 0.125 to 0.25 s without moving the end. The last AppendCallback
        // goes behind the longest entry, at 0.75 s, which is frame 12.
        var seq = Sequence.Create(p)
            .AppendInterval(0.25f)
            .Append(t.TweenLocalX(p, 1f, 0.25f).SetEase(Ease.Linear))
            .Join(t.TweenLocalY(p, 2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.125f, t.TweenLocalZ(p, 3f, 0.125f).SetEase(Ease.Linear))
            .InsertCallback(0.0625f, () => log.Add($"early@{h.Frames}"))
            .AppendCallback(() => log.Add($"end@{h.Frames}"));
        Assert.Equal(0.75f, seq.Duration);
        h.Step(4);
        Assert.Equal(new Vector3(0, 0, 3), t.LocalPosition);
        // Frame 6 is 0.375 s: X is halfway to 1 and Y a quarter of the way to 2, so both read 0.5.
        h.Step(2);
        Assert.Equal(new Vector3(0.5f, 0.5f, 3), t.LocalPosition);
        h.Step(6);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(new[] { "early@1", "end@12" }, log);
    }

    [Fact]
    public void Time_left_at_the_end_of_one_entry_runs_on_into_the_next_in_a_long_frame()
    {
        using var h = new HeadlessHost(frameSeconds: 0.25f);
        var p = Probe.Make(h);
        var t = p.Transform;
        var log = new List<string>();
        // The single frame brings 0.25 s. X uses 0.125 s of it, the callback takes no time, and
        // the 0.125 s left is a quarter of Y's length, so Y reads 0.25.
        Sequence.Create(p)
            .Append(t.TweenLocalX(p, 1f, 0.125f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")))
            .AppendCallback(() => log.Add("between"))
            .Append(t.TweenLocalY(p, 1f, 0.5f).SetEase(Ease.Linear));
        h.Step();
        Assert.Equal(new Vector3(1, 0.25f, 0), t.LocalPosition);
        Assert.Equal(new[] { "x done", "between" }, log);
    }

    [Fact]
    public void A_tween_with_loops_and_a_delay_takes_its_whole_length_in_the_timeline()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<int>();
        // The length is the delay plus both loops, 0.25 + 2 * 0.125 = 0.5 s, so the callback falls
        // in frame 8. Two yoyo loops go out and back, so the scale ends at one.
        var seq = Sequence.Create(p)
            .Append(p.Transform.TweenLocalScale(p, 1.1f, 0.125f).SetLoops(2, LoopType.Yoyo).SetDelay(0.25f))
            .AppendCallback(() => log.Add(h.Frames));
        Assert.Equal(0.5f, seq.Duration);
        h.Step(10);
        Assert.Equal(new[] { 8 }, log);
        Assert.Equal(Vector3.One, p.Transform.LocalScale);
    }

    [Fact]
    public void Nested_sequences_play_in_their_place_and_a_delay_holds_the_whole_timeline()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        // The outer delay of 2 frames shifts everything: the outer start falls in frame 2, and the
        // inner pause of 2 more frames ends in frame 4. The outer callback behind it is due at the
        // same time and must follow the inner one.
        var inner = Sequence.Create(p).AppendInterval(0.125f).AppendCallback(() => log.Add($"inner@{h.Frames}"));
        Sequence.Create(p)
            .SetDelay(0.125f)
            .AppendCallback(() => log.Add($"start@{h.Frames}"))
            .Append(inner)
            .AppendCallback(() => log.Add($"outer@{h.Frames}"));
        h.Step(6);
        Assert.Equal(new[] { "start@2", "inner@4", "outer@4" }, log);
    }

    [Fact]
    public void An_endless_tween_cannot_be_put_inside_a_sequence()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var endless = p.Transform.TweenLocalScale(p, 1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        // Refused when appended, since a tween without an end has no length and nothing could be
        // placed after it.
        var e = Assert.Throws<ArgumentException>(() => Sequence.Create(p).Append(endless));
        Assert.Contains("endless", e.Message, StringComparison.Ordinal);

        // The same rule from the other side: a tween already inside a sequence cannot be made
        // endless later.
        var inside = p.Transform.TweenLocalX(p, 1f, 0.3f);
        Sequence.Create(p).Append(inside);
        Assert.Throws<ArgumentException>(() => inside.SetLoops(-1));
    }

    [Fact]
    public void A_sequence_cannot_be_changed_once_it_plays_nor_take_a_tween_that_already_plays()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var seq = Sequence.Create(p).AppendInterval(1f);
        var playing = p.Transform.TweenLocalX(p, 1f, 1f);
        // One step is enough to set both playing. The same AppendInterval call was accepted before
        // it and must throw after it.
        h.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Sequence.Create(p).Append(playing));
    }

    [Fact]
    public void Kill_with_complete_plays_the_rest_at_once_in_order_and_plain_kill_stops_everything()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var t = p.Transform;
        var log = new List<string>();
        var seq = Sequence.Create(p)
            .AppendInterval(1f).AppendCallback(() => log.Add("a"))
            .Append(t.TweenLocalX(p, 5f, 1f))
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Two frames are 0.125 s, still within the first pause, so all entries in the log below
        // come from the Kill call.
        h.Step(2);
        seq.Kill(complete: true);
        Assert.Equal(new[] { "a", "b", "complete", "kill" }, log);
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.False(seq.IsActive);

        log.Clear();
        // The first sequence left X at 5. Starting again from zero makes the second tween read 2.5
        // after 4 of its 8 frames, and it must stay there once killed.
        t.LocalPosition = Vector3.Zero;
        var second = Sequence.Create(p)
            .Append(t.TweenLocalX(p, 5f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("never"))
            .OnComplete(() => log.Add("never")).OnKill(() => log.Add("kill"));
        h.Step(4);
        second.Kill();
        h.Step(10);
        Assert.Equal(2.5f, t.LocalPosition.X, 4);
        Assert.Equal(new[] { "kill" }, log);
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_the_rest()
    {
        using var h = new HeadlessHost(frameSeconds: Frame);
        var p = Probe.Make(h);
        var log = new List<string>();
        // The lambda needs the handle that the chain below returns only at its end, so the
        // variable is declared first. The callback runs during Step, when it has been set.
        Sequence seq = default;
        seq = Sequence.Create(p)
            .AppendCallback(() => { log.Add("first"); seq.Kill(); })
            .AppendCallback(() => log.Add("second"));
        h.Step(3);
        Assert.Equal(new[] { "first" }, log);
    }
}

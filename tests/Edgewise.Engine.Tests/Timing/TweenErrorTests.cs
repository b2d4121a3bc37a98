/*
 * Checks that a tween whose setter throws ends alone and is reported once, while a second tween on
 * the same probe plays to its end.
 */
using Edgewise.Engine.Loop;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>Errors in tween code go to the process-wide log, hence the serial collection.</summary>
[Collection("Serial")]
public sealed class TweenErrorTests
{
    [Fact]
    public void An_exception_in_a_setter_is_reported_and_ends_only_that_tween_when_errors_are_not_rethrown()
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 16f);
        h.Host.RethrowHookErrors = false;
        var p = Probe.Make(h);
        var value = 0f;
        var bad = p.TweenFloat(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        p.TweenFloat(() => value, v => value = v, 1f, 0.25f);
        // The good tween needs all 4 frames, and the bad one must not be tried again in them, or
        // more than one error would be listed.
        h.Step(4);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, value);
        Assert.Single(h.Host.HookErrors);
    }
}

/*
 * Checks the states of a simulated ad break: loading, playing, reward earned and closed. Time
 * passes only through Advance, so a test picks the exact moment at which it looks or closes. Show
 * and Close queue their outcome, and the callback receives it when DeliverResults is called. A
 * test must therefore deliver before it reads the results.
 */
using Edgewise.Engine.Outside;

namespace Edgewise.Engine.Tests.Outside;

public sealed class SponsorBreakTests
{
    private readonly List<AdResult> _results = new();

    private AdShowOptions Options => new() { ResultCallback = _results.Add };

    /// <summary>
    /// Advancing by exactly the load time is enough to make the first ad ready.
    /// </summary>
    private static SponsorBreakAdService Ready()
    {
        var s = new SponsorBreakAdService();
        s.Initialize("3748291", testMode: false);
        s.Advance(SponsorBreakAdService.LoadSeconds);
        return s;
    }

    /// <summary>
    /// Time that passes before Initialize must not count towards loading. The ten early seconds
    /// change nothing, and readiness comes between 0.1 s before and 0.1 s after the load time.
    /// </summary>
    [Fact]
    public void Nothing_is_ready_before_the_service_starts_and_loads()
    {
        var s = new SponsorBreakAdService();
        s.Advance(10f);
        Assert.False(s.IsReady());
        s.Initialize("3748291", false);
        s.Advance(SponsorBreakAdService.LoadSeconds - 0.1f);
        Assert.False(s.IsReady("rewardedVideo"));
        s.Advance(0.2f);
        Assert.True(s.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Watching_to_the_end_shows_the_reward_state_then_reports_finished_in_a_later_frame()
    {
        var s = Ready();
        s.Show("rewardedVideo", Options);
        Assert.True(s.IsShowing);
        Assert.Equal(6, s.Current!.SecondsLeft);

        // Six seconds at 60 frames a second are 360 frames. After 359 about 0.017 s is left, which
        // SecondsLeft rounds up to 1, and the next frame earns the reward.
        for (var i = 0; i < 359; i++) s.Advance(1f / 60f);
        Assert.Equal(SponsorBreakPhase.Playing, s.Current!.Phase);
        Assert.Equal(1, s.Current.SecondsLeft);
        s.Advance(1f / 60f);
        Assert.Equal(SponsorBreakPhase.RewardEarned, s.Current!.Phase);
        Assert.Equal(1f, s.Current.Progress);

        s.Advance(SponsorBreakAdService.RewardEarnedSeconds);
        Assert.False(s.IsShowing);
        // The break has closed by itself, but the result waits in the queue until it is delivered.
        Assert.Empty(_results);
        s.DeliverResults();
        Assert.Equal([AdResult.Finished], _results);
    }

    /// <summary>
    /// Covers closing at once, halfway and a hundredth of a second before the six seconds are up.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(5.99f)]
    public void Closing_before_the_end_is_a_skip(float watched)
    {
        var s = Ready();
        s.Show("rewardedVideo", Options);
        s.Advance(watched);
        s.Close();
        s.DeliverResults();
        Assert.Equal([AdResult.Skipped], _results);
    }

    /// <summary>
    /// Once the full time has been watched the outcome is settled, so closing early in the reward
    /// state still reports Finished.
    /// </summary>
    [Fact]
    public void Closing_in_the_reward_state_keeps_the_reward()
    {
        var s = Ready();
        s.Show("rewardedVideo", Options);
        s.Advance(SponsorBreakAdService.RewardedSeconds);
        s.Close();
        s.DeliverResults();
        Assert.Equal([AdResult.Finished], _results);
    }

    /// <summary>
    /// The second Show fails because the first is playing. The third fails because no time has
    /// passed since Close for another ad to load. Results keep the order of events, and Shown
    /// counts the one break that really started.
    /// </summary>
    [Fact]
    public void A_show_while_one_plays_or_before_the_next_has_loaded_fails()
    {
        var s = Ready();
        s.Show("rewardedVideo", Options);
        s.Show("video", Options);
        s.Close();
        s.Show("rewardedVideo", Options);
        s.DeliverResults();
        Assert.Equal([AdResult.Failed, AdResult.Skipped, AdResult.Failed], _results);
        Assert.Equal(1, s.Shown);
    }

    /// <summary>
    /// Without a guard, NaN would spoil the elapsed time for good, a negative value would run it
    /// backwards and infinity would finish the break in one frame.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_time_moves_nothing(float dt)
    {
        var s = Ready();
        s.Show("rewardedVideo", Options);
        s.Advance(dt);
        Assert.Equal(0f, s.Current!.Elapsed);
    }
}

using Edgewise.Desktop.Rendering;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>The edge smoothing stays while a software renderer's frames fit in 16.7 ms, and goes once for good when they do not.</summary>
public sealed class SmoothingBudgetTests
{
    public static TheoryData<string, double[], bool, int> Runs => new()
    {
        // name, repeating frame costs (ms), watched, the frame (1-based) it turns off on, or 0 for never
        { "fast frames keep it", [9.0], true, 0 },
        { "slow frames drop it once a window is full", [21.0], true, SmoothingBudget.Window },
        { "a long load frame and spikes are outvoted", [400.0, 10, 10, 40, 10, 10, 10, 10, 10, 90], true, 0 },
        { "a slow half is enough", [12.0, 22.0, 23.0], true, SmoothingBudget.Window },
        { "on the budget is within it", [SmoothingBudget.BudgetMs], true, 0 },
        { "a graphics card is never watched", [50.0], false, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_pass_goes_only_when_the_median_of_a_window_is_over_budget(string name, double[] costs, bool watched, int offAt)
    {
        var budget = new SmoothingBudget(watched);
        var turnedOff = 0;
        for (var frame = 1; frame <= 5 * SmoothingBudget.Window; frame++)
        {
            if (budget.Observe(costs[(frame - 1) % costs.Length]))
            {
                Assert.True(turnedOff == 0, $"{name}: turned off twice");
                turnedOff = frame;
            }
        }
        Assert.True(offAt == turnedOff, $"{name}: turned off at frame {turnedOff}, expected {offAt}");
        Assert.Equal(offAt == 0, budget.Enabled);
        Assert.False(budget.Watching && offAt != 0);
    }

    [Fact]
    public void It_turns_off_when_frames_slow_down_late_in_a_run_and_says_how_slow()
    {
        var budget = new SmoothingBudget(watched: true);
        for (var i = 0; i < 500; i++) Assert.False(budget.Observe(8.0));
        var slow = 1;
        while (!budget.Observe(30.0)) slow++;
        // The median passes the budget once half of the window is slow.
        Assert.Equal(SmoothingBudget.Window / 2, slow);
        Assert.Equal(19.0, budget.MedianMs, 3);
        Assert.False(budget.Enabled);
        Assert.False(budget.Observe(5.0));
        Assert.False(budget.Enabled);
    }
}

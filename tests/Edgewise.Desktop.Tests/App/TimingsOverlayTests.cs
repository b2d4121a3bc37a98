/*
 * Checks how TimingsOverlay.OverlayLines splits its text, using a fixed width of 10 px per
 * character in place of a real font.
 */
using Edgewise.Desktop.App;

namespace Edgewise.Desktop.Tests.App;

public sealed class TimingsOverlayTests
{
    // About the width of the overlay's 18 px font per character.
    private static float Measure(string s) => s.Length * 10f;

    private const string Times = "16.7 ms  update 3.2 ms";
    private const string Counts = "draws 38+0+2 ui  objects 57  particles 240";

    [Theory]
    [InlineData(540, 2)]
    [InlineData(1280, 1)]
    public void The_overlay_breaks_into_lines_that_fit_the_window(int width, int lines)
    {
        // At 540 px there is room for 528. The two texts measure 220 and 420, so each fits alone
        // but not both together; at 1280 they share one line.
        var shown = TimingsOverlay.OverlayLines(Times, Counts, width - 12, Measure).ToList();
        Assert.Equal(lines, shown.Count);
        Assert.All(shown, l => Assert.True(Measure(l) <= width - 12, $"'{l}' is cut off at {width} px"));
        Assert.Contains("particles", string.Concat(shown));
    }
}

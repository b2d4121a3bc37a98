/*
 * Checks which file names a ScreenshotQueue accepts, where it places them, and that a refused
 * request returns null and leaves nothing pending.
 */
using Edgewise.Desktop.Platform;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class ScreenshotQueueTests
{
    [Fact]
    public void Relative_names_go_into_the_screenshot_folder_as_png_and_are_handed_over_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ew-shots");
        var queue = new ScreenshotQueue(folder, hasWindow: true);
        Assert.Equal(Path.Combine(folder, "level-0003.png"), queue.Capture("level-0003"));
        // An extension already there is kept whatever its case, so no second .png is added, and a
        // subfolder within the screenshot folder is allowed.
        Assert.Equal(Path.Combine(folder, "day", "a.PNG"), queue.Capture("day/a.PNG"));
        Assert.Equal(2, queue.Take().Count);
        Assert.Empty(queue.Take());
    }

    [Theory]
    [InlineData("/tmp/x/a.png")]
    [InlineData("../a.png")]
    [InlineData("day/../../../etc/a.png")]
    [InlineData("..")]
    public void A_name_that_would_leave_the_screenshot_folder_is_refused(string name)
    {
        // In the third name, the first .. only cancels day; the next two climb out of the folder.
        var queue = new ScreenshotQueue(Path.Combine(Path.GetTempPath(), "ew-shots"), hasWindow: true);
        Assert.Null(queue.Capture(name));
        Assert.Empty(queue.Pending);
    }

    [Fact]
    public void Without_a_window_a_request_is_refused()
    {
        var queue = new ScreenshotQueue("/tmp", hasWindow: false);
        Assert.Null(queue.Capture("a.png"));
        Assert.Empty(queue.Pending);
    }
}

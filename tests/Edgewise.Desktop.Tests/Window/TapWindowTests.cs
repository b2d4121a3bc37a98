/*
 * Starts the show scene as a live process, finds its window with xdotool and sends one click with
 * no pause between press and release. The log is the only feedback: the test waits for the first
 * frame before aiming, then for the first click line, then checks that no second one follows. The
 * pointer must be in place before the click is sent.
 */
using System.Globalization;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Ui;
using Edgewise.ShowHost;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>A real click whose press and release reach the window between two frames, as a touchpad tap does.</summary>
public sealed class TapWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-tap-" + Guid.NewGuid().ToString("N"));

    public TapWindowTests() => Directory.CreateDirectory(_dir);

    [WindowFact(NeedsXdotool = true)]
    public void A_click_shorter_than_a_frame_clicks_the_button_once()
    {
        using var game = GameProcess.StartShow(["--frames", "5000", "--scene", ShowScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--seed", "7"]);
        Assert.True(game.WaitForOutput("First frame on screen", TimeSpan.FromSeconds(120)), game.Output);
        var id = GameProcess.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        var geometry = GameProcess.Tool("xdotool", "getwindowgeometry", "--shell", id);
        // The --shell output is one NAME=number pair per line, which becomes a lookup for the
        // window's position and size.
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var frame = CanvasFrame.For(values["WIDTH"], values["HEIGHT"]);
        var at = CanvasDrawing.CanvasToWindow(frame, ShowInterface.ButtonCentre);
        // xdotool moves in screen coordinates, so the window's own origin is added to the point
        // inside it.
        GameProcess.Tool("xdotool", "mousemove", (values["X"] + (int)at.X).ToString(CultureInfo.InvariantCulture), (values["Y"] + (int)at.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        // Press and release sent back to back: the window library sees neither.
        GameProcess.Tool("xdotool", "click", "1");
        Assert.True(game.WaitForOutput("Show button clicked (1)", TimeSpan.FromSeconds(20)), game.Output);
        // An absent line cannot be waited for, so a duplicate click gets half a second to show up.
        Thread.Sleep(500);
        Assert.DoesNotContain("Show button clicked (2)", game.Output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

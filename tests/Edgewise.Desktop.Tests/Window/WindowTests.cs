/*
 * Runs the game as a child process and judges it by its exit code, its output and the screenshots
 * it writes. Scripted tests run to completion through GameProcess.RunShow, while the mouse and
 * focus tests keep a live process and alternate xdotool actions with waits for log lines. Expected
 * positions are computed from CanvasFrame for the actual window size, so they follow the layout.
 * Each test instance owns _dir, which holds the scripts, screenshots and game data and is removed
 * by Dispose.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Ui;
using Edgewise.ShowHost;
using Raylib_cs;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>The game in a real window: it draws, frames its interface, takes screenshots and reacts to presses.</summary>
[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Puts the test's own options before the shared ones. The fixed seed keeps runs comparable,
    /// and the data directory keeps game files inside _dir.
    /// </summary>
    private string[] Args(params string[] args) => [.. args, "--scene", ShowScene.Name, "--data-dir", Path.Combine(_dir, "data"), "--seed", "7"];

    /// <summary>Where the show's button face is drawn: on its left part, clear of the label.</summary>
    private static Vector2 ButtonFacePixel(int width, int height)
    {
        var frame = CanvasFrame.For(width, height);
        // Subtracting half the width less 34 gives a point 34 canvas units right of the button's
        // left edge, at its mid height.
        var canvasPoint = ShowInterface.ButtonCentre - new Vector2(ShowInterface.ButtonSize.X / 2f - 34f, 0f);
        return CanvasDrawing.CanvasToWindow(frame, canvasPoint);
    }

    [WindowFact]
    public void The_window_draws_the_show_scene_and_its_interface_into_a_screenshot()
    {
        // The tall size has no side bars to inspect; the wide one also enters the w > h branch
        // below.
        foreach (var (w, h) in new[] { (540, 960), (900, 700) })
        {
            var shot = Path.Combine(_dir, FormattableString.Invariant($"shot-{w}x{h}.png"));
            var (code, output) = GameProcess.RunShow(Timeout, Args("--window", FormattableString.Invariant($"{w}x{h}"), "--screenshot-after", "90", shot));
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.True(File.Exists(shot), output);
            using var image = new Screenshot(shot);
            // Checked before sampling, since the pixel positions below are derived from w and h.
            Assert.Equal((w, h), (image.Width, image.Height));
            Assert.True(image.DistinctColours() > 40, "the frame is not blank: sky, ground, figures and interface");

            // The sky at the top is blue; the ground at the bottom is green.
            var sky = image[w / 2, 4];
            Assert.True(sky.B > sky.R + 40, $"sky {sky}");
            var ground = image[w / 2, h - 30];
            Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");

            // The button sits where the framed interface puts it, in its own green.
            var face = image.At(ButtonFacePixel(w, h));
            Assert.True(Screenshot.Near(face, new Color(76, 217, 100, 255), 45), $"button face at {ButtonFacePixel(w, h)} is {face}");

            // The title is white text in the band near the top of the canvas.
            var frame = CanvasFrame.For(w, h);
            // Canvas y grows upwards, so 1920 - 110 is 110 units below the top. The two corners
            // span x 240 to 840 and a band 110 to 230 units below the top edge.
            var titleTopLeft = CanvasDrawing.CanvasToWindow(frame, new Vector2(240f, 1920f - 110f));
            var titleBottomRight = CanvasDrawing.CanvasToWindow(frame, new Vector2(840f, 1920f - 230f));
            // Demanding more than 235 in all three channels leaves out the blue sky and the darker
            // blended edges of the letters.
            var white = image.Count((int)titleTopLeft.X, (int)titleTopLeft.Y, (int)titleBottomRight.X, (int)titleBottomRight.Y, c => c.R > 235 && c.G > 235 && c.B > 235);
            Assert.True(white > 200, $"white title pixels: {white}");

            if (w > h)
            {
                // Wide window: the interface is letterboxed but the world fills the side bars.
                Assert.True(frame.Offset.X > 50f);
                // Five pixels from the left edge lies well inside the bar, which the check above
                // showed to be wider than 50 pixels.
                var side = image[5, h / 2];
                Assert.False(side is { R: < 10, G: < 10, B: < 10 }, "the 3D shows beside the interface frame");
                // Counts the full height of the left bar, stopping 2 pixels short of the frame.
                // The tolerance of 12 is tighter than the 45 used for the face, so less of the
                // green ground can pass for the button.
                var buttonGreenInBar = image.Count(0, 0, (int)frame.Offset.X - 2, h, c => Screenshot.Near(c, new Color(76, 217, 100, 255), 12));
                Assert.True(buttonGreenInBar < 50, $"the interface stays inside its frame ({buttonGreenInBar} button pixels in the bar)");
            }
        }
    }

    [WindowTheory]
    [InlineData("pcm.!default { type null }\n", false)]
    [InlineData("", true)]
    public void A_scripted_press_on_the_button_reaches_its_click_handler_with_or_without_an_audio_device(string alsaConfig, bool silent)
    {
        // ALSA reads only this file: a null device that accepts sound, or no device at all.
        var alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, alsaConfig);
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa };
        var frame = CanvasFrame.For(540, 960);
        // Scripts take the point from CanvasToScreen, whereas screenshots and the real mouse use
        // CanvasToWindow. The two are not interchangeable.
        var at = frame.CanvasToScreen(ShowInterface.ButtonCentre);
        var script = Path.Combine(_dir, "press.txt");
        // The first press and release both land on the button and must give one click. The second
        // pair, at 5 5, is away from it and must give none, which the check for "(2)" confirms.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            # press the show's button and let go on it
            40 press {at.X} {at.Y}
            44 release
            70 press 5 5
            72 release
            """));
        var shot = Path.Combine(_dir, "after-press.png");
        // The screenshot at 100 comes after the last release at 72, so the whole script has played
        // by then.
        var (code, output) = GameProcess.RunShow(Timeout, environment, Args("--input-script", script, "--screenshot-after", "100", shot));
        Assert.True(code == 0, output);
        Assert.Contains("Show button clicked (1)", output, StringComparison.Ordinal);
        // Equality checks both directions: the message must appear in the silent case and must be
        // missing in the other.
        Assert.Equal(silent, output.Contains("No audio device", StringComparison.Ordinal));
        Assert.DoesNotContain("Show button clicked (2)", output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_real_mouse_clicks_the_button_and_esc_opens_the_pause_overlay_whose_quit_ends_the_game()
    {
        // The frame limit is only a backstop that ends the process if the test never quits it.
        using var game = GameProcess.StartShow(Args("--frames", "5000"));
        Assert.True(game.WaitForOutput("First frame on screen", Timeout), game.Output);
        // --sync makes xdotool wait until a visible window of this process exists. The first id is
        // used if several are listed.
        var id = GameProcess.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        var geometry = GameProcess.Tool("xdotool", "getwindowgeometry", "--shell", id);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        // Takes a point relative to the window and adds the window's screen origin. The geometry
        // is read once, so the window must not move between clicks.
        void ClickAt(Vector2 window)
        {
            GameProcess.Tool("xdotool", "mousemove", (values["X"] + (int)window.X).ToString(CultureInfo.InvariantCulture), (values["Y"] + (int)window.Y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            GameProcess.Tool("xdotool", "mousedown", "1");
            // Holding the button for 120 ms lets the press and the release fall in different
            // frames, unlike the tap in TapWindowTests.
            Thread.Sleep(120);
            GameProcess.Tool("xdotool", "mouseup", "1");
        }

        // The button, aimed at in raylib's top-left window pixels: the game must turn them the right way up.
        var frame = CanvasFrame.For(values["WIDTH"], values["HEIGHT"]);
        ClickAt(CanvasDrawing.CanvasToWindow(frame, ShowInterface.ButtonCentre));
        // Waiting for the click before sending Escape keeps the overlay from opening while the
        // first click is still on its way.
        Assert.True(game.WaitForOutput("Show button clicked (1)", TimeSpan.FromSeconds(20)), game.Output);

        GameProcess.Tool("xdotool", "key", "Escape");
        // The test has no log line to wait for here, so a fixed pause gives the overlay time to
        // open before the next click.
        Thread.Sleep(700);
        // The overlay's Quit button, in top-left canvas units.
        ClickAt(frame.TopLeftOffset + new Vector2(540f, 1130f) * frame.Scale);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        // Exit code 0 alone does not tell why the game ended; this line shows that the Quit button
        // did it.
        Assert.Contains("Quit from the pause menu", game.Output, StringComparison.Ordinal);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Losing_focus_pauses_the_game_until_resume_is_pressed()
    {
        using var game = GameProcess.StartShow(Args("--frames", "5000"));
        Assert.True(game.WaitForOutput("First frame on screen", Timeout), game.Output);
        var window = GameProcess.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // The window must hold the focus first, otherwise moving it to the root window would take
        // nothing away.
        GameProcess.Tool("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(300);
        // Hand the focus to the root window, as switching to another program would.
        var root = GameProcess.Tool("xdotool", "search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        GameProcess.Tool("xdotool", "windowfocus", root);
        Assert.True(game.WaitForOutput("Paused: the window lost focus.", TimeSpan.FromSeconds(20)), game.Output);

        var geometry = GameProcess.Tool("xdotool", "getwindowgeometry", "--shell", window);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var frame = CanvasFrame.For(values["WIDTH"], values["HEIGHT"]);
        // The Resume point is given in top-left canvas units, so it is scaled and shifted
        // directly, without CanvasToWindow and its vertical flip.
        var resume = frame.TopLeftOffset + new Vector2(540f, 950f) * frame.Scale;
        GameProcess.Tool("xdotool", "mousemove", (values["X"] + (int)resume.X).ToString(CultureInfo.InvariantCulture), (values["Y"] + (int)resume.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        GameProcess.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        GameProcess.Tool("xdotool", "mouseup", "1");
        Assert.True(game.WaitForOutput("Resumed.", TimeSpan.FromSeconds(20)), game.Output);
        // The press on Resume must stay with the overlay and not also reach the show's button
        // underneath.
        Assert.DoesNotContain("Show button clicked", game.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_recording_that_cannot_be_written_at_the_end_is_an_error_not_a_success()
    {
        // /dev/full opens like any file and refuses every write: the check before the run passes, the write at the end fails.
        if (!File.Exists("/dev/full")) return;
        // A short run is enough, because the failure is expected when the recording is written,
        // after the frames have played.
        var (code, output) = GameProcess.RunShow(Timeout, Args("--record", "/dev/full", "--frames", "30"));
        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains("the recording could not be written to '/dev/full'", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain Fact, because this case must also run where no display answers and WindowFact would
    /// skip it.
    /// </summary>
    [Fact]
    public void Without_a_usable_display_the_game_says_so_instead_of_crashing()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(GameProcess.GameAssembly);
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("5");
        // Points X11 at a display number where no server is expected. Removing WAYLAND_DISPLAY
        // below closes the other route to a real desktop.
        info.Environment["DISPLAY"] = ":4242";
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reads until the child closes its error stream, so the full message is in hand before the
        // exit code is checked.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit(60000);
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("cannot open a window", error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A directory that cannot be deleted because of an IOException is left behind and does not
        // fail a test that has passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

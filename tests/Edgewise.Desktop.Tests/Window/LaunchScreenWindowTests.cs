/*
 * Takes one screenshot of the launch screen per language in a child process, then counts pixels by
 * colour inside regions given in canvas units. CanvasFrame and CanvasDrawing turn those regions
 * into window pixels, so the checks follow the window's size. The log of the Chinese run decides
 * whether its tagline should differ from the English one.
 */
using System.Numerics;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>The launch screen in a real window, in English and in Chinese.</summary>
[Trait("Category", "Window")]
public sealed class LaunchScreenWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-launch-" + Guid.NewGuid().ToString("N"));

    public LaunchScreenWindowTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Each language gets its own data folder, so nothing saved by one run reaches the next; seed
    /// and frame count are the same for both.
    /// </summary>
    private (string Shot, string Output) Shoot(string lang)
    {
        var shot = Path.Combine(_dir, lang + ".png");
        var (code, output) = GameProcess.Run(Timeout, "--lang", lang, "--screenshot-after", "30", shot, "--data-dir", Path.Combine(_dir, "data-" + lang), "--seed", "7", "--offline");
        Assert.True(code == 0, $"exit {code}: {output}");
        return (shot, output);
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    [WindowFact]
    public void The_launch_screen_shows_the_name_and_the_bar_and_in_Chinese_draws_its_glyphs()
    {
        var (englishShot, _) = Shoot("en");
        var (chineseShot, chineseLog) = Shoot("zh");
        using var english = new Screenshot(englishShot);
        using var chinese = new Screenshot(chineseShot);
        // The frame comes from the English shot but serves both, so the two windows must be the
        // same size.
        var frame = CanvasFrame.For(english.Width, english.Height);
        // Canvas y grows upwards from the bottom, so a distance from the top is subtracted from
        // 1920: 240 becomes 1680.
        Vector2 At(float x, float yFromTop) => CanvasDrawing.CanvasToWindow(frame, new Vector2(x, 1920f - yFromTop));

        // The game's name in gold across the top.
        var nameTop = At(60f, 240f);
        var nameBottom = At(1020f, 420f);
        var gold = english.Count((int)nameTop.X, (int)nameTop.Y, (int)nameBottom.X, (int)nameBottom.Y, c => c.R > 220 && c.G is > 160 and < 225 && c.B < 110);
        Assert.True(gold > 2000, $"gold title pixels: {gold}");

        // The tagline: white text in both languages, not the same picture.
        var tagTop = At(60f, 440f);
        var tagBottom = At(1020f, 540f);
        int Whites(Screenshot s) => s.Count((int)tagTop.X, (int)tagTop.Y, (int)tagBottom.X, (int)tagBottom.Y, White);
        Assert.True(Whites(english) > 150, $"English tagline pixels: {Whites(english)}");
        var differ = 0;
        for (var y = (int)tagTop.Y; y < (int)tagBottom.Y; y++)
        {
            for (var x = (int)tagTop.X; x < (int)tagBottom.X; x++)
            {
                // Compares only white against not white, so small shifts in the background colour
                // do not count as a difference.
                if (White(english[x, y]) != White(chinese[x, y])) differ++;
            }
        }
        // Whether a CJK font exists depends on the machine, so both outcomes are accepted, each
        // with its own limit.
        if (chineseLog.Contains("stays in English", StringComparison.Ordinal))
        {
            Assert.True(differ < 20, "without a CJK font the screen stays English");
        }
        else
        {
            Assert.True(Whites(chinese) > 150, $"Chinese tagline pixels: {Whites(chinese)} (no empty boxes, no blank)");
            Assert.True(differ > 300, $"the Chinese tagline differs from the English one in {differ} pixels");
        }

        // The loading bar's track near the bottom, darker than the ground around it.
        var track = english.At(At(540f, 1920f - 320f));
        var ground = english.At(At(540f, 1920f - 80f));
        // Green must differ by more than 30: a track of 60 needs a ground of at least 91.
        Assert.True(track.G + 30 < ground.G, $"bar track {track} against ground {ground}");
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

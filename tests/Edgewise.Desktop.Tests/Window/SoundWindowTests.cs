/*
 * Runs the game scene in a child process with a scripted press and looks for two sound lines in
 * its output. The ALSA file written to _dir is handed over through the environment, so the run
 * needs no sound hardware. The press position comes from the same CanvasFrame mapping that
 * WindowTests uses for its scripted press.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>The game scene in a real window on the null audio device: the level's track starts and a press is heard.</summary>
[Trait("Category", "Window")]
public sealed class SoundWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-sound-" + Guid.NewGuid().ToString("N"));

    public SoundWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void The_first_level_starts_the_pond_track_and_the_settings_button_clicks_on_a_real_audio_device()
    {
        var alsa = Path.Combine(_dir, "asound.conf");
        // ALSA's null type accepts sound and discards it, so opening the default device succeeds.
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        // The settings button sits 110 canvas units in from the top-left corner.
        var gear = CanvasFrame.For(540, 960).CanvasToScreen(new Vector2(110f, 1920f - 110f));
        var script = Path.Combine(_dir, "press.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            60 press {gear.X} {gear.Y}
            64 release
            """));
        // The script's release at 64 leaves the run 56 more frames before it stops at 120.
        var (code, output) = GameProcess.Run(Timeout, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa },
            ["--debug", "--scene", "02GameScene", "--data-dir", Path.Combine(_dir, "data"), "--seed", "7", "--input-script", script, "--frames", "120"]);
        Assert.True(code == 0, output);
        // Checked before the sound lines, so a device that failed to open is reported as such.
        Assert.DoesNotContain("No audio device", output, StringComparison.Ordinal);
        Assert.Contains("Sound: Sound/01InitialPond at volume 1", output, StringComparison.Ordinal);
        Assert.Contains("Sound: Sound/点卡片点按钮 at volume 1", output, StringComparison.Ordinal);
    }
}

/*
 * Plays scripted input through the game in a child process while recording it, then replays the
 * recording in this process without a window and compares the last digests. The recording under
 * _dir is what links the two runs, and each run gets its own data directory there. xUnit builds a
 * new instance for each test, so the constructor and Dispose bracket the run with a fresh
 * directory.
 */
using System.Globalization;
using Edgewise.Desktop.Cli;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>A fight recorded in a real window, at the display's own uneven frame times, played again headless.</summary>
[Trait("Category", "Window")]
public sealed class ReplayWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-replay-window-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_dir);

    [WindowFact]
    public void A_run_recorded_in_a_window_replays_headless_to_the_same_final_digest()
    {
        var script = Path.Combine(_dir, "swing.txt");
        var lines = new List<string> { "60 press 270 150" };
        // The leading numbers run on without a gap: press at 60, moves at 61 to 259, release at
        // 260. For i = 1 the line is "61 move 283.3 209.4".
        for (var i = 1; i < 200; i++)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{60 + i} move {270 + 120 * Math.Sin(i / 9.0):0.0} {150 + 60 * Math.Cos(i / 7.0):0.0}"));
        }
        lines.Add("260 release");
        File.WriteAllText(script, string.Join('\n', lines) + "\n");
        var file = Path.Combine(_dir, "window.replay");
        var (code, output) = GameProcess.Run(Timeout, "--scene", "02GameScene", "--seed", "11", "--frames", "360", "--input-script", script,
            "--record", file, "--data-dir", Path.Combine(_dir, "window"));
        Assert.True(code == 0, $"exit {code}: {output}");
        // The third field of each "f " line is kept as text, so Distinct counts any difference in
        // the written value.
        var steps = File.ReadLines(file).Where(l => l.StartsWith("f ", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]).ToList();
        Assert.True(steps.Count >= 300, $"{steps.Count} frames recorded");
        Assert.True(steps.Distinct().Count() > 1, "the window's frame times come from its clock, not a fixed step");
        // The limit of 3 keeps everything after the second space together, even if the digest
        // itself contains spaces.
        var final = File.ReadLines(file).Last(l => l.StartsWith("d ", StringComparison.Ordinal)).Split(' ', 3)[2];

        var replayData = Path.Combine(_dir, "replay");
        var options = CommandLine.Parse(["--headless", "--replay", file, "--data-dir", replayData], TextWriter.Null, TextWriter.Null, out _)!;
        var error = new StringWriter();
        Assert.True(Program.Run(options, error) == 0, error.ToString());
        var log = File.ReadAllText(Path.Combine(replayData, "logs", "edgewise.log"));
        Assert.Contains($"final digest {final}", log, StringComparison.Ordinal);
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

/*
 * Runs the program in process, first to record a scripted run and then to play the file back, and
 * judges it by exit code, error text, log and the files left on disk. Record writes the input
 * script, plays 720 frames and returns the replay's path; Replay takes such a path and hands back
 * the exit code with the error text. Lines beginning with "d " carry a frame number and a digest,
 * and tie the two runs together. Other tests give hand-written files to the player and conflicting
 * options to the parser.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Replay;
using Edgewise.Engine.Content;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.Tests.Replay;

/// <summary>
/// A level played headless with a swinging finger is recorded, then played again from the file: to the same
/// digests, without the player's saves, and stopping at the first digest that a changed level file breaks.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own folder
    /// and parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_dir);

    private string DataDir(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Parse returns null for options it refuses; throwing here keeps a mistake in a test's own
    /// arguments from looking like a failed run.
    /// </summary>
    private static LaunchOptions Options(params string[] args) =>
        CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out _) ?? throw new InvalidOperationException("the test's options do not parse");

    /// <summary>A finger that presses the pad, swings for a few seconds, lets go, and taps once inside a single frame.</summary>
    private string SwingScript()
    {
        var lines = new List<string> { "100 press 270 150" };
        for (var i = 1; i < 400; i++)
        {
            // The finger stays within x 150 to 390 and y 90 to 210. For i = 1 the line is "101
            // move 283.3 209.4", so the first move also jumps up from the press at y 150.
            var x = 270 + 120 * Math.Sin(i / 9.0);
            var y = 150 + 60 * Math.Cos(i / 7.0);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{100 + i} move {x:0.0} {y:0.0}"));
        }
        lines.Add("500 release");
        // Press and release carry the same frame number, 560, which makes a tap that begins and
        // ends within one frame.
        lines.Add("560 press 300 180");
        lines.Add("560 release");
        var path = Path.Combine(_dir, "swing.txt");
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    /// <summary>
    /// Without a record path the result is the last-run file that the game leaves in the saves
    /// folder. The exit code is asserted here, so callers always get the path of a run that
    /// succeeded.
    /// </summary>
    private string Record(string dataDir, string? record = null)
    {
        var args = new List<string> { "--headless", "--frames", "720", "--seed", "7", "--scene", "02GameScene", "--data-dir", dataDir, "--input-script", SwingScript() };
        if (record is not null) args.AddRange(["--record", record]);
        var error = new StringWriter();
        Assert.True(Program.Run(Options([.. args]), error) == 0, error.ToString());
        return record ?? Path.Combine(dataDir, "saves", RunRecording.LastRunFile);
    }

    /// <summary>
    /// Returns the exit code unasserted, because callers expect success, drift or a usage error. A
    /// null content is passed on as it is; only the drift test supplies its own folder.
    /// </summary>
    private static int Replay(string file, string dataDir, out string error, IContentSource? content = null)
    {
        var err = new StringWriter();
        var code = Program.Run(Options("--headless", "--replay", file, "--data-dir", dataDir), err, content);
        error = err.ToString();
        return code;
    }

    /// <summary>
    /// Drops the "d " and then the frame number, splitting only once so that spaces inside the
    /// digest survive: "d 60 a b" gives "a b".
    /// </summary>
    private static string LastDigest(string file) => File.ReadLines(file).Last(l => l.StartsWith("d ", StringComparison.Ordinal))[2..].Split(' ', 2)[1];

    private static string Log(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "logs", "edgewise.log"));

    [Fact]
    public void A_recorded_level_replays_headless_to_the_same_final_digest_from_its_own_saved_values()
    {
        // A player some way in: level 2 with coins, so the replay must take these from the file, not from a fresh store.
        var player = DataDir("player");
        Directory.CreateDirectory(Path.Combine(player, "saves"));
        // The block disposes the store before Record starts the game on the same data folder.
        using (var store = SqliteSaveStore.OpenFile(Path.Combine(player, "saves", SaveStoreFactory.FileName)))
        {
            store.Save("Level", 2);
            store.Save("LevelIndex", 1);
            store.Save("CoinNum", 57f);
        }
        var file = Record(player);
        var final = LastDigest(file);
        Assert.Contains("level=2", final, StringComparison.Ordinal);
        Assert.Contains("coins=", final, StringComparison.Ordinal);
        // 720 frames in 12 s is 60 frames a second, so one digest a second gives at least 12.
        Assert.True(File.ReadLines(file).Count(l => l.StartsWith("d ", StringComparison.Ordinal)) >= 12, "a digest every second of the 12 s run");

        // This folder has never held a save, so level 2 in the final digest can only have come
        // from the replay file.
        var elsewhere = DataDir("elsewhere");
        Assert.True(Replay(file, elsewhere, out var error) == 0, error);
        Assert.Contains($"matched all", Log(elsewhere), StringComparison.Ordinal);
        Assert.Contains($"final digest {final}", Log(elsewhere), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(elsewhere, "saves")), "a replay opens no save store of its own");
    }

    [Fact]
    public void A_replay_leaves_the_players_saves_and_the_last_run_alone()
    {
        var player = DataDir("player");
        var file = Record(player);
        var saves = Path.Combine(player, "saves");
        var before = Directory.GetFiles(saves).ToDictionary(f => f, File.ReadAllBytes);
        Assert.True(Replay(file, player, out var error) == 0, error);
        var after = Directory.GetFiles(saves);
        // Sorted because GetFiles promises no order. Comparing the names first also reports an
        // added file here, before the lookup by path below could throw.
        Assert.Equal(before.Keys.Order(), after.Order());
        foreach (var f in after) Assert.True(before[f].AsSpan().SequenceEqual(File.ReadAllBytes(f)), $"{Path.GetFileName(f)} changed");
    }

    [Fact]
    public void A_changed_level_value_stops_the_replay_at_the_first_differing_digest_and_says_what_moved()
    {
        var file = Record(DataDir("player"), Path.Combine(_dir, "run.replay"));
        var content = ContentCopy.Make(_dir);
        var level = Path.Combine(content, "levels", "level01.json");
        // The first enemy steps a fifth of a unit aside, whatever the level file places it at.
        var text = File.ReadAllText(level);
        // Group 1 captures only the x value of the first enemy, so its index and length let the
        // new number be spliced in with the rest of the text untouched: 3 becomes 3.2.
        var first = Regex.Match(text, "\"enemies\": \\[\\{\"x\": (-?[0-9.]+)");
        Assert.True(first.Success, "level01 has an enemy with a position");
        var x = float.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) + 0.2f;
        File.WriteAllText(level, text[..first.Groups[1].Index] + x.ToString(CultureInfo.InvariantCulture) + text[(first.Groups[1].Index + first.Groups[1].Length)..]);

        Assert.Equal(CommandLine.ReplayDrift, Replay(file, DataDir("replay"), out var error, new ContentFolder(content)));
        // The second field is the frame of the first digest. The space after it in the expected
        // text keeps frame 60 from matching 600.
        var firstDigest = File.ReadLines(file).First(l => l.StartsWith("d ", StringComparison.Ordinal)).Split(' ')[1];
        var line = error.Split('\n').Single(l => l.StartsWith("edgewise: ", StringComparison.Ordinal));
        Assert.StartsWith($"edgewise: the replay drifted at frame {firstDigest} ", line, StringComparison.Ordinal);
        Assert.Contains("pose.Enemy", line, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "the file is empty" },
        { "edgewise-replay 2\ns 540 960\nend 0\n", "a version '2' replay; this build plays version 1 only" },
        { "some notes\n", "this is not an Edgewise replay" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nf 1 0.016", "cut short: its last line (line 4) is incomplete" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nf 1 0.016\nf 2 0.016\n", "cut short: it stops after frame 2 without its 'end' line" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nf 1 0.016\nf 3 0.016\nend 2\n", "line 5: frame 3 follows frame 1" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nf 1 fast\nend 1\n", "line 4: 'fast' is not a frame time" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nf 1 0.016\ni 1 2 1 0 0\nend 1\n", "line 5: 'i 1 2 1 0 0' is not a replay line here" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nstore \"Level\" int many\nend 0\n", "line 4: 'many' is not a int value" },
        { "edgewise-replay 1\nseed 1\nf 1 0.016\nend 1\n", "no screen size" },
        { "edgewise-replay 1\nseed 1\ns 540 960\nend 0\nf 1 0.016\n", "more after the 'end' line" },
        { "edgewise-replay 1\noption lang \"../../etc\"\ns 540 960\nend 0\n", "its language '../../etc' is not en, zh or ja" },
        { "edgewise-replay 1\noption ads \"2\"\ns 540 960\nend 0\n", "its ads answer '2' is not finish, skip, fail or none" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_truncated_foreign_or_malformed_file_is_refused_with_one_clear_line(string text, string message)
    {
        var file = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(file, text);
        Assert.Equal(CommandLine.UsageError, Replay(file, DataDir("bad"), out var error));
        Assert.StartsWith($"edgewise: the replay '{file}' cannot be played: ", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // TrimEnd removes the final newline, which would otherwise count as a second, empty line.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--scene", "00ShowScene")]
    [InlineData("--record", "x.replay")]
    public void Options_the_file_decides_are_refused_beside_a_replay(string option, string value)
    {
        var file = Path.Combine(_dir, "any.replay");
        File.WriteAllText(file, "edgewise-replay 1\ns 540 960\nend 0\n");
        var error = new StringWriter();
        // Calls Parse directly, since the Options helper would throw on the null that is expected
        // here.
        Assert.Null(CommandLine.Parse(["--replay", file, option, value], TextWriter.Null, error, out var code));
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains($"cannot be used with {option}", error.ToString(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A file still held open raises IOException, which is swallowed so that cleanup cannot
        // fail a test; other exceptions still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

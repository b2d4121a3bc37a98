using System.Diagnostics;
using System.Globalization;
using System.Text;
using Edgewise.Engine.Content;
using Edgewise.Game.Content;
using Edgewise.Game.Level;

namespace Edgewise.Desktop.Tests.Fuzz;

/// <summary>
/// Seeded fuzzing, bounded in time: mutated level and theme files are each refused with the file and the field, or
/// load and play; random input scripts either name the line at fault or play. Playing means no exception, no
/// non-finite number, no hang and no body outside the world (see <see cref="GamePlayer"/>).
/// </summary>
[Collection("Serial")]
public sealed class FuzzTests
{
    private const int Seed = 15;
    // Short, so the fast set stays fast; EDGEWISE_FUZZ_SECONDS gives a deeper run (the rounds stay seeded).
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("EDGEWISE_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var s) ? s : 2.5);

    private static readonly Dictionary<string, string> Shipped = LoadShipped();

    // Every data file the game reads: the fuzzing covers the files other parts of the game add, too.
    private static Dictionary<string, string> LoadShipped()
    {
        var folder = ContentFolder.FindDefault();
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in folder.List("", ".json").Concat(folder.List(LevelFile.Folder, ".json")).Concat(folder.List("strings", ".json"))) files[f] = folder.ReadText(f);
        return files;
    }

    /// <summary>The shipped files with the levels replaced by <paramref name="levels"/> (played in name order).</summary>
    private static MemoryContent ShippedWithLevels(params (string Name, string Text)[] levels)
    {
        var content = new MemoryContent();
        foreach (var (path, text) in Shipped.Where(f => !f.Key.StartsWith(LevelFile.Folder + "/", StringComparison.Ordinal))) content.Add(path, text);
        foreach (var (name, text) in levels) content.Add($"{LevelFile.Folder}/{name}", text);
        return content;
    }

    [Fact]
    public void Mutated_level_and_theme_files_are_refused_with_file_and_field_or_play()
    {
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var refused = 0;
        var loaded = 0;
        var played = 0;
        var names = Shipped.Keys.Order(StringComparer.Ordinal).ToArray();
        var levelFiles = names.Where(n => n.StartsWith(LevelFile.Folder + "/", StringComparison.Ordinal)).ToArray();
        var otherFiles = names.Except(levelFiles).ToArray();
        for (var round = 0; clock.Elapsed < Budget || round < 50; round++)
        {
            // Half the rounds break a level, the other half any other file (themes, abilities, settings, texts).
            var target = round % 2 == 0 ? levelFiles[random.Next(levelFiles.Length)] : otherFiles[random.Next(otherFiles.Length)];
            var mutated = Mutate(Shipped[target], random);
            var content = new MemoryContent();
            foreach (var (path, text) in Shipped) content.Add(path, path == target ? mutated : text);
            GameContent loadedContent;
            try
            {
                loadedContent = GameContent.Load(content);
            }
            catch (ContentException e)
            {
                refused++;
                // A file can be refused for what another says of it (a translation's key missing from a broken English table).
                Assert.True(names.Any(n => e.Message.StartsWith(n + ": ", StringComparison.Ordinal)) || e.Message.StartsWith("levels/: ", StringComparison.Ordinal) || e.Message.StartsWith("strings/: ", StringComparison.Ordinal),
                    $"round {round}: the message does not start with a file: {e.Message}");
                Assert.False(e.Message.Contains('\n', StringComparison.Ordinal), $"round {round}: a line break in: {e.Message}");
                Assert.True(e.Message.Length < 600, $"round {round}: a message of {e.Message.Length} characters");
                continue;
            }
            loaded++;
            // Playing costs far more than reading; a few accepted mutations, the mutated level first, are enough.
            if (played >= 3) continue;
            played++;
            // The mutated level is played first; any other mutated file plays with the shipped levels.
            var first = levelFiles.Contains(target)
                ? ShippedWithLevels(("level00.json", mutated), ("level01.json", Shipped["levels/level01.json"]))
                : content;
            GamePlayer.Play(GameContent.Load(first), RandomScript(random, 300), 300, Seed + round, $"round {round} ({target} mutated)");
        }
        Assert.True(refused > 0 && loaded > 0, $"the mutations should both break and keep files: {refused} refused, {loaded} loaded");
    }

    [Fact]
    public void Random_input_scripts_name_the_line_at_fault_or_play_without_a_fault()
    {
        var random = new Random(Seed + 1);
        var clock = Stopwatch.StartNew();
        var content = GameContent.Load(ContentFolder.FindDefault());
        for (var round = 0; clock.Elapsed < Budget || round < 3; round++)
        {
            var script = RandomScript(random, 900);
            if (round % 2 == 1)
            {
                var broken = Mutate(script, random);
                try
                {
                    Desktop.Input.InputScript.Parse(broken);
                    script = broken;
                }
                catch (FormatException e)
                {
                    Assert.StartsWith("line ", e.Message, StringComparison.Ordinal);
                    continue;
                }
            }
            GamePlayer.Play(content, script, 900, Seed + round, $"script round {round}");
        }
    }

    [Fact]
    public void The_largest_level_validation_lets_through_plays_under_random_input()
    {
        var random = new Random(Seed + 2);
        var content = ShippedWithLevels(
            ("level01.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fuzz", "largest-level.json"))),
            ("level02.json", Shipped["levels/level02.json"]));
        GamePlayer.Play(GameContent.Load(content), RandomScript(random, 1200), 1200, Seed, "the largest level");
    }

    /// <summary>Pointer and key input as a hostile or unlucky user gives it: off the window, huge jumps, press and release in one frame.</summary>
    internal static string RandomScript(Random random, int frames)
    {
        var b = new StringBuilder();
        var keys = new[] { "Space", "Escape", "N", "S", "M", "Z", "X", "F3", "Enter", "A" };
        for (var frame = 1; frame <= frames; frame++)
        {
            var roll = random.NextDouble();
            if (roll < 0.55) continue;
            var f = frame.ToString(CultureInfo.InvariantCulture);
            if (roll < 0.65) b.Append(f).Append(" press ").Append(Position(random)).Append('\n');
            else if (roll < 0.88) b.Append(f).Append(" move ").Append(Position(random)).Append('\n');
            else if (roll < 0.95) b.Append(f).Append(" release\n");
            else if (roll < 0.97) b.Append(f).Append(" press ").Append(Position(random)).Append('\n').Append(f).Append(" release\n");
            else b.Append(f).Append(" key ").Append(keys[random.Next(keys.Length)]).Append(random.Next(2) == 0 ? " down\n" : " up\n");
        }
        return b.ToString();
    }

    private static string Position(Random random)
    {
        float Coordinate(float size) => random.Next(10) switch
        {
            < 6 => (float)random.NextDouble() * size,
            6 => -(float)random.NextDouble() * 2000f,
            7 => size + (float)random.NextDouble() * 2000f,
            8 => (random.Next(2) == 0 ? -1 : 1) * (float)Math.Pow(10, random.Next(3, 38)),
            _ => random.Next(2) == 0 ? float.MaxValue : -float.MaxValue,
        };
        return string.Create(CultureInfo.InvariantCulture, $"{Coordinate(540):R} {Coordinate(960):R}");
    }

    /// <summary>One to three edits of the kinds that break data files: flipped bytes, cut and doubled runs, extreme numbers, nested lists, long or broken texts.</summary>
    internal static string Mutate(string text, Random random)
    {
        var s = new StringBuilder(text);
        var edits = 1 + random.Next(3);
        for (var e = 0; e < edits && s.Length > 0; e++)
        {
            var at = random.Next(s.Length);
            switch (random.Next(9))
            {
                case 0: s[at] = (char)random.Next(32, 127); break;
                case 1: s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(12))); break;
                case 2: s.Insert(at, s.ToString(at, Math.Min(s.Length - at, 1 + random.Next(200)))); break;
                case 3: ReplaceNumber(s, random, ["1e39", "-1e39", "NaN", "1e308", "-0", "0", "99999", "-99999", "1.5", "3"]); break;
                case 4: s.Insert(at, "[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]"); break;
                case 5: s.Insert(at, "\"" + new string('x', random.Next(1, 300)) + "\""); break;
                case 6: s.Insert(at, "\\n\\u0000\\u001b"); break;
                case 7: s.Insert(at, "null"); break;
                default: s.Insert(at, "{\"kind\":\"crate\",\"x\":0},"); break;
            }
        }
        return s.ToString();
    }

    private static void ReplaceNumber(StringBuilder s, Random random, string[] with)
    {
        var text = s.ToString();
        var starts = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && (i == 0 || !char.IsAsciiLetterOrDigit(text[i - 1]) && text[i - 1] != '.' && text[i - 1] != '#')) starts.Add(i);
        }
        if (starts.Count == 0) return;
        var start = starts[random.Next(starts.Count)];
        var end = start + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
        s.Remove(start, end - start).Insert(start, with[random.Next(with.Length)]);
    }
}

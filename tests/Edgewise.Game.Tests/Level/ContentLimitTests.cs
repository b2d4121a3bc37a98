/*
 * Feeds oversized, malformed and misplaced data files to the content parsers and expects a
 * ContentException whose text starts with the file and field at fault. Level and theme cases pass
 * JSON straight to Parse, from inline text, fixture files or the Stage helper, while the size,
 * link and missing-folder cases go through ContentFolder. The disk cases work under one temporary
 * folder that Dispose removes. Two cases check the other side of the limits: a level at its
 * maximum counts and a link that stays inside the folder are both accepted.
 */
using System.Text;
using Edgewise.Engine.Content;
using Edgewise.Game.Content;
using Edgewise.Game.Level;

namespace Edgewise.Game.Tests.Level;

/// <summary>
/// Data files past every limit a real one stays within: each is refused at start-up with the file and the field,
/// never crashing, hanging or filling the log later.
/// </summary>
public sealed class ContentLimitTests : IDisposable
{
    /// <summary>
    /// Handed to LevelFile.Parse as the known theme names, so no theme file has to be loaded to
    /// test a level.
    /// </summary>
    private static readonly IReadOnlySet<string> Themes = new HashSet<string> { "pond", "desert" };

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. Nothing
    /// is on disk until a test creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Reads from the test output folder, so a new fixture has to be copied there by the build.
    /// </summary>
    internal static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Level", "Fixtures", name));

    [Theory]
    [InlineData("sixteen-stages.json", "levels/x.json: stages: 16 entries, at most 6 are allowed")]
    [InlineData("crowded-stage.json", "levels/x.json: stages[0].enemies: 109 entries, at most 4 are allowed")]
    [InlineData("forged-log-line.json", "levels/x.json: theme: ")]
    public void A_level_past_a_limit_is_refused_naming_the_field(string fixture, string expected)
    {
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("levels/x.json", Fixture(fixture), Themes));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        // A refusal has to fit on one log line, even when the value it quotes holds a line break.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_theme_line_break_is_shown_escaped_so_it_cannot_forge_a_log_line()
    {
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("levels/x.json", Fixture("forged-log-line.json"), Themes));
        // In C# source "\\n" is a backslash followed by the letter n, so this expects the break
        // spelled out inside the quoted value, not a real new line.
        Assert.Contains("'pond\\n2026-12-24 10:00:00.000 [ERROR] the save store was deleted'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row has one fault, and the expected start gives its path: the null in props is
    /// pond.props[0]. The long colour is one # and 18 digits, which makes the 19 characters
    /// reported against a limit of 9. A fault at the top level, such as the empty theme name, is
    /// placed at (root).
    /// </summary>
    [Theory]
    [InlineData("""{ "pond": { "ground": "#4a7a3a", "skyTop": "#6aa8e0", "skyHorizon": "#cfe6f5", "ambient": "#ffffff", "props": "crate" } }""", "themes.json: pond.props: expected a list, found a text")]
    [InlineData("""{ "pond": { "ground": "#4a7a3a", "skyTop": "#6aa8e0", "skyHorizon": "#cfe6f5", "ambient": "#ffffff", "props": [null] } }""", "themes.json: pond.props[0]: expected a text, found null")]
    [InlineData("""{ "pond": { "ground": "#4a7a3a4a7a3a4a7a3a", "skyTop": "#6aa8e0", "skyHorizon": "#cfe6f5", "ambient": "#ffffff" } }""", "themes.json: pond.ground: 19 characters, at most 9")]
    [InlineData("""{ "": { } }""", "themes.json: (root): the name '' must be 1 to 64")]
    public void A_theme_past_a_limit_is_refused_naming_the_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ThemeFile.Parse("themes.json", json));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_props_list_holding_a_list_is_refused_as_the_entry_it_is()
    {
        var e = Assert.Throws<ContentException>(() => ThemeFile.Parse("themes.json", Fixture("nested-props-themes.json")));
        // Compared whole, so the message must stop at the inner list and name its index, 1,
        // without describing what that list holds.
        Assert.Equal("themes.json: pond.props[1]: expected a text, found a list", e.Message);
    }

    /// <summary>
    /// The first value only labels the row. 1e300 is valid JSON and fits a double, but a float ends
    /// near 3.4e38; the last row opens 40 nested lists under a field named extra.
    /// </summary>
    public static TheoryData<string, string> Shapes => new()
    {
        { "a stage of eight props and one more", Stage(props: 9) },
        { "a number too large for a float", """{ "theme": "pond", "stages": [ { "box": { "x": 1e300 } } ] }""" },
        { "nesting deeper than any real file", "{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": 1 }, \"extra\": " + new string('[', 40) + new string(']', 40) + " } ] }" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Other_shapes_past_a_limit_are_refused_too(string what, string json)
    {
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("levels/x.json", json, Themes));
        Assert.StartsWith("levels/x.json: ", e.Message, StringComparison.Ordinal);
        // Bounds the message, so that a refusal cannot recite a large input; the row's label
        // becomes the failure text.
        Assert.True(e.Message.Length < 400, what);
    }

    [Fact]
    public void A_level_file_of_twenty_megabytes_is_refused_by_its_size_before_it_is_read()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        var big = Path.Combine(_dir, "levels", "big.json");
        // SetLength gives the file its size without the test building 20 MB of text. The stream
        // must be closed before ReadText opens the same file.
        using (var f = File.Create(big)) f.SetLength(20L * 1024 * 1024);

        var e = Assert.Throws<ContentException>(() => new ContentFolder(_dir).ReadText("levels/big.json"));
        Assert.Equal("levels/big.json: the file is larger than 256 KB, the most a data file may be", e.Message);
        // The same limit holds for text handed in from elsewhere.
        Assert.Throws<ContentException>(() => LevelFile.Parse("levels/big.json", new string(' ', 300 * 1024) + "{}", Themes));
    }

    [Fact]
    public void A_level_that_is_a_link_to_a_file_outside_the_content_folder_is_not_read()
    {
        // The content folder sits one level below _dir, which leaves room for a file that is
        // inside the test's folder yet outside the content folder.
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var outside = Path.Combine(_dir, "secret.json");
        // The target is a valid level, so a refusal can only come from where it lies, not from
        // what it holds.
        File.WriteAllText(outside, """{ "theme": "pond", "stages": [ { "box": { "x": 1 } } ] }""");
        File.CreateSymbolicLink(Path.Combine(content, "levels", "level01.json"), outside);
        // Here the folder is the link and secret.json an ordinary file, so checking only the last
        // part of the path would miss it.
        Directory.CreateSymbolicLink(Path.Combine(content, "more"), _dir);

        var folder = new ContentFolder(content);
        Assert.Contains("may not leave the content folder", Assert.Throws<ContentException>(() => folder.ReadText("levels/level01.json")).Message, StringComparison.Ordinal);
        Assert.Contains("may not leave the content folder", Assert.Throws<ContentException>(() => folder.ReadText("more/secret.json")).Message, StringComparison.Ordinal);

        // A link that stays inside the folder is fine.
        File.WriteAllText(Path.Combine(content, "levels", "real.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(content, "levels", "alias.json"), Path.Combine(content, "levels", "real.json"));
        Assert.Equal("{}", folder.ReadText("levels/alias.json"));
    }

    [Fact]
    public void The_content_folder_is_looked_for_only_where_the_game_is_installed()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentFolder.FindDefault().Root);
        // Building a ContentFolder on a missing path does not throw. Exists reports it, and
        // GameContent.Load is what refuses, with the full path in its message.
        var missing = new ContentFolder(Path.Combine(_dir, "nowhere"));
        Assert.False(missing.Exists);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(missing));
        Assert.Contains("is missing", e.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(_dir, "nowhere"), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_largest_level_validation_lets_through_loads()
    {
        // The fixture holds exactly the maximum counts, which shows that the limits are inclusive.
        // Changing one of the Max constants means changing the fixture too.
        var level = LevelFile.Parse("levels/largest.json", Fixture("largest-level.json"), Themes);
        Assert.Equal(LevelFile.MaxStages, level.Stages.Count);
        Assert.All(level.Stages, s => Assert.Equal(LevelFile.MaxEnemiesPerStage, s.Enemies.Count));
        Assert.All(level.Stages, s => Assert.Equal(LevelFile.MaxPropsPerStage, s.Props.Count));
    }

    /// <summary>
    /// Columns are the file name, its JSON and the start of the message. The counts go one past the
    /// limit: 65 offers against 64, and keys k0 to k1000, which are 1001, against 1000. In the raw
    /// string the \n of the kind is a JSON escape, so it turns into a real line break only once
    /// parsed. In the last row the six letters after the breaks come back as six asterisks.
    /// </summary>
    public static TheoryData<string, string, string> OtherFiles => new()
    {
        { "abilities.json", "{ \"offers\": [" + string.Join(",", Enumerable.Repeat("""{ "kind": "MoreHp", "value": 1, "icon": "heart", "face": "#ff0000" }""", 65)) + "] }", "abilities.json: offers: 65 entries, at most 64 are allowed" },
        { "abilities.json", """{ "offers": [ { "kind": "MoreHp\nforged", "value": 1, "icon": "heart", "face": "#ff0000" } ] }""", "abilities.json: offers[0].kind: 'MoreHp\\nforged' holds a line break" },
        { "abilities.json", "{ \"offers\": " + new string('[', 30) + new string(']', 30) + " }", "abilities.json: not valid JSON (line 1): nested deeper than 16 levels" },
        { "strings/en.json", "{ \"language\": \"English\", \"code\": \"en\", \"strings\": {" + string.Join(",", Enumerable.Range(0, 1001).Select(i => $"\"k{i}\": \"t\"")) + "} }", "strings/en.json: strings: 1001 entries, at most 1000 are allowed" },
        { "app.json", "{ \"adsGameId\": \"1234567\", \"attributionAppToken\": \"abcdefSECRET" , "app.json: not valid JSON (line 1, position " },
        { "app.json", "{ \"adsGameId\": \"\\n\\nSECRET\" }", "app.json: adsGameId: '\\n\\n******' is not 7 digits" },
    };

    [Theory]
    [MemberData(nameof(OtherFiles))]
    public void The_files_other_parts_of_the_game_add_are_held_to_the_same_limits(string file, string json, string expected)
    {
        // The file name picks the parser, and any name not listed goes to the string table. The
        // arms are lambdas, so nothing is parsed until Assert.Throws runs the chosen one.
        Action parse = file switch
        {
            "abilities.json" => () => Game.Ui.Ability.AbilityFile.Parse(file, json),
            "app.json" => () => Game.Outside.AppSettingsFile.Parse(file, json),
            _ => () => Game.Outside.StringTableFile.Parse(file, json, null),
        };
        var e = Assert.Throws<ContentException>(parse);
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        // Guards the two app.json rows: neither a syntax error nor a bad field may echo the
        // setting's text into the message.
        Assert.DoesNotContain("SECRET", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Builds a one-stage level with the given number of identical crates. The comma goes before
    /// each entry but the first, so 0 gives an empty list and 2 gives two entries with one comma.
    /// </summary>
    private static string Stage(int props)
    {
        var b = new StringBuilder("""{ "theme": "pond", "stages": [ { "box": { "x": 1 }, "props": [""");
        for (var i = 0; i < props; i++) b.Append(i == 0 ? "" : ",").Append("""{ "kind": "crate", "x": 0 }""");
        return b.Append("] } ] }").ToString();
    }

    public void Dispose()
    {
        try
        {
            // Many tests never create the folder, hence the check. A recursive delete removes
            // links themselves and does not follow them, which matters because one test links back
            // to _dir. An IOException is swallowed so that a failed clean-up does not fail the
            // test.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

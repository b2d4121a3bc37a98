/*
 * Checks that level and theme files load when good and are refused with the file and field when
 * bad. The shipped content is read from the installed folder, while the other cases parse inline
 * JSON or use an in-memory content source. Expected messages are matched by their start or by a
 * phrase, so the rest of the wording may change freely.
 */
using Edgewise.Engine.Content;
using Edgewise.Game.Level;

namespace Edgewise.Game.Tests.Level;

public sealed class LevelFileTests
{
    private static readonly IReadOnlySet<string> Themes = new HashSet<string> { "pond", "desert" };

    [Fact]
    public void Shipped_levels_and_themes_load()
    {
        var content = ContentFolder.FindDefault();
        var themes = ThemeFile.Load(content);
        // Themes load first because their names are the set each level's theme is checked against.
        var levels = LevelFile.LoadAll(content, themes.Keys.ToHashSet());
        Assert.True(levels.Count >= 3, "at least three level templates ship with the game");
        Assert.All(levels, l => Assert.NotEmpty(l.Stages));
        // An exact count, unlike the level check above: adding or removing a shipped theme means
        // changing this number.
        Assert.Equal(5, themes.Count);
    }

    [Fact]
    public void A_good_file_reads_with_its_defaults()
    {
        var level = LevelFile.Parse("levels/a.json", """
            { "theme": "pond", "stages": [ { "props": [ { "kind": "melon", "x": 1.5 } ], "box": { "x": 3 } } ] }
            """, Themes);
        var prop = Assert.Single(level.Stages[0].Props);
        // The file gives only the kind and 1.5, so the last two values, 0 and 1, are the defaults
        // for what it leaves out.
        Assert.Equal(new PropData("melon", 1.5f, 0f, 1f), prop);
        Assert.Equal(3f, level.Stages[0].Box!.X);
    }

    /// <summary>
    /// Some rows hold two faults and so fix the order of checks. With theme "moon" and no stages,
    /// the theme is reported first. In the last row the second stage has no box either, yet the
    /// missing hp is named, so enemies are read before the box is asked for. Indexes count from 0,
    /// which makes that stage stages[1].
    /// </summary>
    [Theory]
    [InlineData("{ \"theme\": ", "levels/bad.json: not valid JSON")]
    [InlineData("[]", "levels/bad.json: (root): expected an object")]
    [InlineData("{ \"stages\": [] }", "levels/bad.json: theme: missing")]
    [InlineData("{ \"theme\": \"moon\", \"stages\": [] }", "levels/bad.json: theme: unknown theme 'moon'")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [] }", "levels/bad.json: stages: a level needs at least one stage")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [ { \"props\": [] } ] }", "levels/bad.json: stages[0]: a stage needs a box")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": 1 }, \"props\": [ { \"kind\": \"crat\", \"x\": 1 } ] } ] }", "levels/bad.json: stages[0].props[0].kind: unknown prop kind 'crat'")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": 99 } } ] }", "levels/bad.json: stages[0].box.x: 99 is outside -6 .. 6")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": \"left\" } } ] }", "levels/bad.json: stages[0].box.x: expected a number, found a text")]
    [InlineData("{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": 1 } }, { \"enemies\": [ { \"x\": 1 } ] } ] }", "levels/bad.json: stages[1].enemies[0].hp: missing")]
    public void A_bad_file_is_refused_naming_the_file_and_the_field(string json, string expectedStart)
    {
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("levels/bad.json", json, Themes));
        Assert.StartsWith(expectedStart, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_with_fewer_than_two_levels_is_refused()
    {
        // The single level is valid by itself, so the refusal comes from the number of files and
        // not from their content.
        var content = new MemoryContent().Add("levels/only.json", "{ \"theme\": \"pond\", \"stages\": [ { \"box\": { \"x\": 1 } } ] }");
        var e = Assert.Throws<ContentException>(() => LevelFile.LoadAll(content, Themes));
        Assert.Contains("at least two level files", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first colour has five digits instead of six. In the second row the ground is good, so
    /// reading moves on and stops at the next colour, skyTop.
    /// </summary>
    [Theory]
    [InlineData("{ \"pond\": { \"ground\": \"#12345\" } }", "themes.json: pond.ground: '#12345' is not a #rrggbb colour")]
    [InlineData("{ \"pond\": { \"ground\": \"#123456\" } }", "themes.json: pond.skyTop: missing colour")]
    [InlineData("{}", "themes.json: (root): no themes")]
    public void A_bad_theme_file_is_refused(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ThemeFile.Parse("themes.json", json));
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Content_paths_cannot_leave_the_content_folder()
    {
        var folder = ContentFolder.FindDefault();
        // One path climbs out with .. and the other starts at the root. Assert.Throws wants
        // exactly ContentException, so a plain file-not-found error would fail here.
        Assert.Throws<ContentException>(() => folder.ReadText("../README.md"));
        Assert.Throws<ContentException>(() => folder.ReadText("/etc/passwd"));
    }
}

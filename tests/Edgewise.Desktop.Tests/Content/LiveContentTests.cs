/*
 * Exercises reloading of game content while a scene runs, against a temporary copy of the content
 * folder. The main test loads the game scene headlessly, edits a level file on disk and lets
 * PollUntil alternate LiveContent.Poll with game steps until a reload or an error shows. It
 * follows one file through a good edit, a bad edit and the repair, so its steps depend on their
 * order. Smaller tests check which paths cause a reload and how the error banner wraps text.
 * Dispose removes the temporary folder.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Content;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Content;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;

namespace Edgewise.Desktop.Tests.Content;

/// <summary>A level designer's edits to a copy of the content folder, picked up by the running game scene.</summary>
public sealed class LiveContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own folder; this line
    /// only makes the name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-live-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Needs a loaded game scene, as it goes through GameManager.Instance. It takes the first child
    /// of EnemyRoot not named Box in the first stage, and reads its position relative to that root.
    /// </summary>
    private static float FirstEnemyX() =>
        GameManager.Instance!.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!.Children.First(c => c.GameObject.Name != "Box").LocalPosition.X;

    /// <summary>Rewrites the number that <paramref name="pattern"/>'s first group finds first, whatever the file holds there now; returns the old one.</summary>
    private static string EditFirst(string file, string pattern, Func<float, float> change)
    {
        var text = File.ReadAllText(file);
        var m = System.Text.RegularExpressions.Regex.Match(text, pattern);
        Assert.True(m.Success, $"{file} matches {pattern}");
        var old = float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var now = change(old).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Splices around the first group only, so the rest of the file keeps its exact text.
        File.WriteAllText(file, text[..m.Groups[1].Index] + now + text[(m.Groups[1].Index + m.Groups[1].Length)..]);
        // Returned as the original text, not as the parsed number, so a caller can put it back
        // unchanged.
        return m.Groups[1].Value;
    }

    /// <summary>
    /// Replaces only the first occurrence, and fails the test if there is none, so an edit cannot
    /// silently do nothing.
    /// </summary>
    private static void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is in {file}");
        File.WriteAllText(file, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>Steps the game and polls the watcher, as the window does between frames, until <paramref name="done"/> holds.</summary>
    private static bool PollUntil(HeadlessHost headless, LiveContent live, Func<bool> done)
    {
        // The pause gives the file change real time to be noticed; 600 rounds of 5 ms allow at
        // least about 3 seconds before giving up.
        for (var i = 0; i < 600 && !done(); i++)
        {
            live.Poll();
            headless.Step();
            Thread.Sleep(5);
        }
        // Asked once more, so a condition that became true in the last round still counts.
        return done();
    }

    [Fact]
    public void An_edit_reloads_the_scene_on_it_and_a_bad_edit_keeps_the_last_good_content_with_its_file_and_field()
    {
        var content = ContentCopy.Make(_dir);
        var folder = new ContentFolder(content);
        // The data directory also lies under the test's folder, so it goes away with it in
        // Dispose.
        var options = CommandLine.Parse(["--headless", "--data-dir", Path.Combine(_dir, "data")], TextWriter.Null, TextWriter.Null, out _)!;
        var app = new GameApp(options) { ContentSource = folder };
        Assert.Null(app.LoadGameContent());
        using var headless = new HeadlessHost(seed: 3);
        using var platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new Desktop.Platform.ScreenshotQueue(Path.Combine(_dir, "shots"), hasWindow: false),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(offline: true),
            SaveStore = new MemorySaveStore(),
        };
        app.Configure(headless.Host, platform);
        headless.Host.Scenes.LoadScene(Constants.GameScene);
        headless.Step(2);
        // Taken one frame into the scene, as after the reload below: the enemy moves once the fight runs.
        var before = FirstEnemyX();
        using var live = new LiveContent(app, headless.Host, folder, content);

        var level = Path.Combine(content, "levels", "level01.json");
        // The pattern relies on "x" being the first key of the first enemy. It adds 1, and the
        // check below asks for more than 0.5, leaving room for movement in the first frame.
        EditFirst(level, "\"enemies\": \\[\\{\"x\": (-?[0-9.]+)", x => x + 1f);
        Assert.True(PollUntil(headless, live, () => live.Reloads == 1), "the edit was picked up");
        headless.Step();
        var moved = FirstEnemyX();
        Assert.True(moved > before + 0.5f, $"the enemy stands further right after the edit ({before} -> {moved})");
        Assert.Null(live.Error);

        var scene = headless.Host.Scenes.ActiveScene;
        // Keeps the old hp for the repair further down; 9999 is a valid number but outside the
        // allowed range, so the file still parses as JSON.
        var hp = EditFirst(level, "\"enemies\": \\[\\{\"x\": -?[0-9.]+, \"hp\": ([0-9]+)", _ => 9999f);
        Assert.True(PollUntil(headless, live, () => live.Error is not null), "the bad edit was seen");
        Assert.Contains("levels/level01.json: stages[0].enemies[0].hp: 9999", live.Error, StringComparison.Ordinal);
        // The same scene object means no reload took place; the 30 steps that follow show that
        // none comes late either.
        Assert.Same(scene, headless.Host.Scenes.ActiveScene);
        headless.Step(30);
        Assert.Same(scene, headless.Host.Scenes.ActiveScene);

        Edit(level, "\"hp\": 9999", "\"hp\": " + hp);
        // The count goes from 1 to 2, which also proves that the bad edit was not counted as a
        // reload.
        Assert.True(PollUntil(headless, live, () => live.Reloads == 2), "the mended file reloads");
        Assert.Null(live.Error);
    }

    /// <summary>
    /// Place and extension both matter: README.md and the "~" file sit in levels but are not .json,
    /// while strings/en.json and app.json are .json but not scene data.
    /// </summary>
    [Theory]
    [InlineData("levels/level07.json", true)]
    [InlineData("themes.json", true)]
    [InlineData("weapons.json", true)]
    [InlineData("abilities.json", true)]
    [InlineData("levels/README.md", false)]
    [InlineData("levels/level07.json~", false)]
    [InlineData("strings/en.json", false)]
    [InlineData("app.json", false)]
    public void Only_the_files_a_scene_is_made_from_reload_it(string path, bool reloads) => Assert.Equal(reloads, LiveContent.Matters(path));

    [Fact]
    public void The_banner_breaks_a_long_message_at_spaces_to_the_window()
    {
        // Measuring by t.Length makes the width 20 characters instead of pixels, so no font is
        // needed.
        var lines = ContentErrorBanner.Wrap("levels/level01.json: stages[0].enemies[0].hp: 99 is outside 1 .. 50", 20, t => t.Length);
        // A word longer than the width stays whole: "stages[0].enemies[0].hp:" has 24 characters
        // and may overrun, but only on a line without spaces.
        Assert.All(lines, l => Assert.True(l.Length <= 20 || !l.Contains(' ', StringComparison.Ordinal), l));
        Assert.Equal("levels/level01.json: stages[0].enemies[0].hp: 99 is outside 1 .. 50", string.Join(' ', lines));
    }

    public void Dispose()
    {
        try
        {
            // The tests that never create the folder end up here too; the resulting
            // DirectoryNotFoundException is an IOException and is swallowed below.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

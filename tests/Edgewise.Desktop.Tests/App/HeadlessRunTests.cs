/*
 * Runs the desktop program without a window and checks exit codes, error text and the files left
 * behind. Some tests go through Program.Run, as a launch does; others build a GameApp and hand it
 * to HeadlessRunner, or register its scenes and services on a HeadlessHost and step frames by
 * hand. Options parses the arguments for these runs and points them at this instance's temporary
 * data folder, where the tests then look for logs, saves and reports. Dispose removes that folder
 * afterwards.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.ShowHost;

namespace Edgewise.Desktop.Tests.App;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. xUnit builds a new instance for each test case,
    /// so the GUID keeps one case's logs and saves out of another's.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ew-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Appends the data folder to the given arguments, so no run here touches a real user's saves.
    /// Arguments that fail to parse throw, because that is a mistake in the test's setup and not
    /// the result under test; tests of parse errors call CommandLine.Parse themselves.
    /// </summary>
    private LaunchOptions Options(params string[] args)
    {
        var all = args.Concat(["--data-dir", _dataDir]).ToArray();
        return CommandLine.Parse(all, TextWriter.Null, TextWriter.Null, out _) ?? throw new InvalidOperationException("the test's options do not parse");
    }

    /// <summary>
    /// With null, neither --scene nor the show host's extras are passed, so the run must settle on
    /// the game's own default, 02GameScene.
    /// </summary>
    [Theory]
    [InlineData(null, "02GameScene")]
    [InlineData("00ShowScene", "00ShowScene")]
    public void Six_hundred_headless_frames_end_with_exit_code_0_and_files_under_the_data_folder(string? scene, string expectedScene)
    {
        var args = new List<string> { "--headless", "--frames", "600", "--seed", "5" };
        if (scene is not null) args.AddRange(["--scene", scene]);
        var error = new StringWriter();
        // The sampler is not the game's: the show host adds it.
        Assert.True(Program.Run(Options([.. args]), error, content: null, scene is null ? null : ShowScenes.Extras) == 0, error.ToString());
        // The captured error text is the failure message, so a failed run explains itself in the
        // test output.
        Assert.True(File.Exists(Path.Combine(_dataDir, "logs", "edgewise.log")), error.ToString());
        Assert.True(File.Exists(Path.Combine(_dataDir, "saves", SaveStoreFactory.FileName)));
        Assert.Contains($"Headless run finished: 600 frames, scene {expectedScene}", File.ReadAllText(Path.Combine(_dataDir, "logs", "edgewise.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unhandled_error_in_game_code_ends_the_run_with_exit_code_1_and_names_the_frame()
    {
        // The scene name is given before any such scene exists; adding it to app.Scenes on the
        // next line, before the run, is what makes it resolvable. HeadlessRunner is called
        // directly because Program.Run takes options and offers no chance to add a scene to the
        // app.
        var app = new GameApp(Options("--headless", "--frames", "60", "--scene", "Broken"));
        app.Scenes.Add(("Broken", s => s.CreateObject("Bomb").AddComponent<FailsOnFrame>()));
        var error = new StringWriter();
        Assert.Equal(1, HeadlessRunner.Run(app, error));
        // The bomb throws when Time.FrameCount is 10, so the message has to give that same number,
        // along with the exception's own text.
        Assert.Contains("frame 10", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("the fuse ran out", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The known names are compared in order: the show host's extras come first, then the game's
    /// own scenes.
    /// </summary>
    [Theory]
    [InlineData("03Nowhere", false, "01StartScene, 02GameScene.")]
    [InlineData("03Nowhere", true, "00ShowScene, BenchScene, 01StartScene, 02GameScene.")]
    // The game does not ship the show and measuring scenes: it names them unknown like any other.
    [InlineData("00ShowScene", false, "01StartScene, 02GameScene.")]
    [InlineData("BenchScene", false, "01StartScene, 02GameScene.")]
    public void An_unknown_start_scene_is_a_usage_error_with_the_known_names(string scene, bool showHost, string known)
    {
        var error = new StringWriter();
        Assert.Equal(CommandLine.UsageError, Program.Run(Options("--headless", "--scene", scene), error, content: null, showHost ? ShowScenes.Extras : null));
        Assert.Contains($"edgewise: there is no scene named '{scene}'. Known scenes: {known}", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_show_host_takes_the_measuring_scene_and_it_opens_with_the_count_given()
    {
        var error = new StringWriter();
        // Without benchScene: true the parser does not know the option at all, so it returns null
        // with the usage code, just as for a misspelt option.
        Assert.Null(CommandLine.Parse(["--bench-scene", "30"], TextWriter.Null, error, out var code));
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("edgewise: Unrecognized command or argument '--bench-scene'", error.ToString(), StringComparison.Ordinal);

        var options = CommandLine.Parse(["--bench-scene", "30", "--data-dir", _dataDir], TextWriter.Null, TextWriter.Null, out _, benchScene: true)!;
        var app = new GameApp(options, ShowScenes.Extras);
        Assert.Equal(BenchScene.Name, app.StartScene);
        // No --record was given, and the bench option must not switch recording on by itself.
        Assert.Null(app.RecordPath);
        using var headless = new HeadlessHost();
        // Configure is not called in this test, so the scenes have to be registered by hand before
        // LoadScene can find the start scene by name.
        foreach (var (name, build) in app.Scenes) headless.Host.Scenes.Register(name, build);
        headless.Host.Scenes.LoadScene(app.StartScene);
        headless.Step();
        var items = 0;
        // Other roots may stand in the scene, so only those named Item are counted; their number
        // must equal the 30 given on the command line.
        foreach (var root in headless.Host.Scenes.ActiveScene.Roots) items += root.Name == "Item" ? 1 : 0;
        Assert.Equal(30, items);
    }

    [Fact]
    public void A_broken_input_script_is_a_usage_error_naming_the_line()
    {
        Directory.CreateDirectory(_dataDir);
        var script = Path.Combine(_dataDir, "bad.txt");
        File.WriteAllText(script, "1 press 10 10\n2 wiggle\n");
        var error = new StringWriter();
        Assert.Equal(CommandLine.UsageError, Program.Run(Options("--headless", "--input-script", script), error));
        Assert.Contains("line 2", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Game_code_finds_the_app_options_and_the_outside_services_on_the_host(bool offline, bool debug)
    {
        var args = new List<string> { "--headless", "--seed", "9" };
        if (offline) args.Add("--offline");
        if (debug) args.Add("--debug");
        var app = new GameApp(Options([.. args]), ShowScenes.Extras);
        using var headless = new HeadlessHost();
        // In-memory and silent services stand in for the save file, the sound device and the
        // browser. Haptics is not set here, so the later check compares against whatever
        // AppPlatform supplies on its own.
        using var platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new Desktop.Platform.ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: false),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(offline),
            SaveStore = new MemorySaveStore(),
        };
        // Configure puts the options and services on the host and registers the scenes; the
        // lookups below depend on it having run.
        app.Configure(headless.Host, platform);
        var services = headless.Host.Services;
        var options = services.Get<AppOptions>();
        Assert.Equal(debug, options.Debug);
        Assert.Equal(offline, options.Offline);
        Assert.Equal(9, options.Seed);
        // Reachability is asserted only for the offline case, where the answer is fixed by the
        // option.
        if (offline) Assert.Equal(NetworkReachability.NotReachable, services.Get<INetworkReport>().Reachability);
        Assert.Same(platform.Haptics, services.Get<IHaptics>());
        Assert.NotNull(services.Get<ISaveStore>());
        Assert.NotNull(services.Get<IAppServices>());
        Assert.NotNull(services.Get<IScreenshotService>());
        Assert.NotNull(services.Get<IBrowser>());
        Assert.NotNull(services.Get<AudioClipLibrary>());
        // The folder follows from --data-dir, which shows that the paths service uses the same
        // data folder as the options.
        Assert.Equal(Path.Combine(_dataDir, "screenshots"), services.Get<DataPaths>().ScreenshotDirectory);
        Assert.True(headless.Host.Scenes.IsRegistered(ShowScene.Name));
    }

    /// <summary>
    /// Throws on one exact frame and not from the first, so the test can tell a reported frame
    /// number from a constant or a missing one.
    /// </summary>
    private sealed class FailsOnFrame : Component, IFrameUpdate
    {
        public void Update()
        {
            if (Time.FrameCount == 10) throw new InvalidOperationException("the fuse ran out");
        }
    }

    [Fact]
    public void A_headless_autoplay_plays_its_levels_from_the_launch_screen_and_writes_one_row_per_try()
    {
        var report = Path.Combine(_dataDir, "report.tsv");
        var error = new StringWriter();
        Assert.True(Program.Run(Options("--autoplay", "--headless", "--levels", "2", "--report", report, "--seed", "4"), error) == 0, error.ToString());
        var lines = File.ReadAllLines(report);
        Assert.Equal(Game.Control.Autoplay.AutoplayReport.Header, lines[0]);
        // The header is skipped and each remaining row is split on tabs; all of them must have
        // nine cells.
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToList();
        Assert.All(rows, r => Assert.Equal(9, r.Length));
        Assert.Equal(["1", "levels/level01.json", "1"], rows[0][..3]);
        // A level may take several tries and so several rows, which is why wins are counted
        // instead of rows. The last row must be the win on level 2, since the run stops after the
        // two levels asked for.
        Assert.Equal(2, rows.Count(r => r[3] == "won"));
        Assert.Equal(("2", "won"), (rows[^1][0], rows[^1][3]));
        // The save it played on is the data folder's own: two levels on.
        var store = SaveStoreFactory.Open(Path.Combine(_dataDir, "saves"));
        // The store is released even if the assertion fails, so that an open save file does not
        // get in the way of deleting the folder in Dispose.
        try
        {
            // Play starts at level 1 and two wins lead to 3. The default of 0 is returned if the
            // key was never saved, so a missing save fails here too.
            Assert.Equal(3, store.Load(Game.Shared.Constants.Level, 0));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_refused_before_anything_is_played()
    {
        var error = new StringWriter();
        // The parent folders do not exist, so the report cannot be created at this path.
        var report = Path.Combine(_dataDir, "no", "such", "folder", "report.tsv");
        Assert.Equal(CommandLine.UsageError, Program.Run(Options("--autoplay", "--headless", "--levels", "1", "--report", report, "--seed", "4"), error));
        Assert.Contains("--report", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("cannot be written", error.ToString(), StringComparison.Ordinal);
        // A missing save file is the evidence that the refusal came before play began.
        Assert.False(File.Exists(Path.Combine(_dataDir, "saves", SaveStoreFactory.FileName)), "nothing was played");
    }

    public void Dispose()
    {
        // Some tests never create the folder, hence the check. An IOException, such as from a file
        // still in use, is swallowed so that cleanup cannot fail a test that passed.
        try
        {
            if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

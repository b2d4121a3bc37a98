/*
 * Checks how command-line words become launch options, an exit code and printed text. Most tests
 * go through the Parse helpers, which call CommandLine.Parse with in-memory writers and hand back
 * options, code, output and error text as one tuple. A good parse gives options and code 0; a
 * refused one gives null options, the usage code and a message on the error writer; help gives
 * null options with code 0. The benchScene flag selects between the game's option set and the show
 * host's, which adds --bench-scene. The window size tests call CommandLine.TryParseSize directly.
 */
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Rendering;

namespace Edgewise.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// Passes benchScene as false, so tests using this form see the game's own option set, in which
    /// --bench-scene is unknown.
    /// </summary>
    private static (LaunchOptions? Options, int Code, string Out, string Err) Parse(params string[] args) => Parse(args, benchScene: false);

    /// <param name="benchScene">Parse as the show host does, which has the measuring scene.</param>
    private static (LaunchOptions? Options, int Code, string Out, string Err) Parse(string[] args, bool benchScene)
    {
        // Separate writers let a test tell which stream a text went to: help is expected on
        // output, refusals on error.
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, output, error, out var code, benchScene);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_is_read_into_the_launch_options()
    {
        // Values are matched without regard to case: "Skip" becomes AdsMode.Skip, and "ZH" is
        // stored in lower case as "zh".
        var (o, code, _, err) = Parse("--data-dir", "/tmp/x", "--window", "720x1280", "--seed", "42", "--offline", "--debug",
            "--scene", "02GameScene", "--shadows", "blob", "--screenshot-after", "120", "shot.png", "--frames", "200", "--ads", "Skip", "--lang", "ZH", "--uncapped");
        // The error text serves as the failure message, so a refused parse shows its reason
        // instead of a bare null.
        Assert.True(o is not null, err);
        Assert.Equal(0, code);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(42, o.Seed);
        Assert.True(o.Offline);
        Assert.True(o.Debug);
        Assert.True(o.Uncapped);
        Assert.Equal("02GameScene", o.StartScene);
        Assert.Equal(ShadowMode.Blob, o.Shadows);
        Assert.Equal(120, o.ScreenshotAfterFrames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        // Without --headless the --frames count lands in QuitAfterFrames; with it, the count goes
        // to Frames instead.
        Assert.Equal(200, o.QuitAfterFrames);
        Assert.False(o.Headless);
        Assert.Equal(AdsMode.Skip, o.Ads);
        Assert.Equal("zh", o.Language);
    }

    [Theory]
    [InlineData("newcomer", 0f)]
    [InlineData("GOOD", 1f)]
    [InlineData("0.35", 0.35f)]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    public void The_autoplay_takes_a_skill_by_name_or_as_a_number(string skill, float expected)
    {
        // The options depend on each other: --levels is refused without --autoplay, and --report
        // without --headless, so the row supplies them all.
        var (o, code, _, err) = Parse("--autoplay", "--headless", "--levels", "4", "--report", "r.tsv", "--skill", skill);
        Assert.True(o is not null, err);
        Assert.Equal(0, code);
        Assert.True(o.Autoplay);
        Assert.Equal(4, o.Levels);
        Assert.Equal("r.tsv", o.Report);
        // The names stand for the ends of the range, newcomer for 0 and good for 1, in any case;
        // numbers from 0 to 1 pass through as given.
        Assert.Equal(expected, o.Skill, 1e-6f);
    }

    [Fact]
    public void Without_options_the_game_opens_a_portrait_window_with_time_seeded_randomness()
    {
        var (o, _, _, _) = Parse();
        Assert.NotNull(o);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // Null records that no seed was given, which a default number could not be told apart
        // from.
        Assert.Null(o.Seed);
        Assert.False(o.Headless || o.Debug || o.Offline || o.Fullscreen || o.Uncapped);
        Assert.Null(o.QuitAfterFrames);
    }

    [Fact]
    public void Headless_counts_its_frames_and_does_not_quit_a_window()
    {
        var (o, _, _, _) = Parse("--headless", "--frames", "600");
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        // QuitAfterFrames must stay null here, since the same --frames value fills one of the two
        // properties, never both.
        Assert.Null(o.QuitAfterFrames);
    }

    /// <summary>
    /// The rows cover form, range and combinations: "540x" lacks a height, while "12x3" is well
    /// formed but below 160. "--shadows 7" and "--ads 1" hold the rule that a number is not taken
    /// for an enum value, which .NET's own enum parsing would allow. The last row expects /tmp to
    /// be an existing folder.
    /// </summary>
    [Theory]
    [InlineData("--window 12x3", "between 160 and 8192")]
    [InlineData("--window big", "WIDTHxHEIGHT")]
    [InlineData("--window 540x", "WIDTHxHEIGHT")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--frames 0", "--frames wants 1 or more")]
    [InlineData("--screenshot-after 10", "--screenshot-after")]
    [InlineData("--screenshot-after x shot.png", "frame count of 1 or more")]
    [InlineData("--screenshot-after 0 shot.png", "frame count of 1 or more")]
    [InlineData("--headless --screenshot-after 5 a.png", "needs a window")]
    [InlineData("--headless --fullscreen", "needs a window")]
    [InlineData("--shadows soft", "auto, map, blob or off")]
    [InlineData("--shadows 7", "auto, map, blob or off")]
    [InlineData("--input-script /no/such/file", "does not exist")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--ads maybe", "finish, skip, fail or none")]
    [InlineData("--ads 1", "finish, skip, fail or none")]
    [InlineData("--lang fr", "expected en, zh or ja")]
    [InlineData("--autoplay --skill expert", "newcomer, good or a number from 0 to 1")]
    [InlineData("--autoplay --skill 1.5", "newcomer, good or a number from 0 to 1")]
    [InlineData("--autoplay --skill -0.1", "newcomer, good or a number from 0 to 1")]
    [InlineData("--levels 3", "go with --autoplay")]
    [InlineData("--autoplay --headless --levels 0", "--levels wants 1 to 1000")]
    [InlineData("--autoplay --report r.tsv", "add --headless")]
    [InlineData("--autoplay --headless --report /tmp", "is a folder")]
    public void Bad_input_gets_a_clear_message_and_a_usage_exit_code(string args, string message)
    {
        // Splitting at single spaces makes "--seed abc" two arguments, so no value in a row can
        // itself contain a space.
        var (o, code, _, err) = Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Contains("--help", err, StringComparison.Ordinal);
        // .NET stack trace lines begin with "   at ", so this catches an exception dumped on the
        // user in place of a message.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_explains_every_option_and_runs_nothing()
    {
        var (o, code, output, _) = Parse("--help");
        // Null options alone do not mean failure: help also returns null, and only the code 0 sets
        // it apart from a usage error.
        Assert.Null(o);
        Assert.Equal(0, code);
        // An option is checked only if it is listed here, so a new one needs its own entry.
        foreach (var option in new[] { "--data-dir", "--window", "--fullscreen", "--seed", "--headless", "--frames", "--screenshot-after", "--offline", "--debug", "--shadows", "--input-script", "--scene" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
        Assert.Contains("saves, logs and screenshots", output, StringComparison.Ordinal);
        // The game has no measuring scene to open; the show host has, and says so.
        Assert.DoesNotContain("--bench-scene", output, StringComparison.Ordinal);
        Assert.Contains("--bench-scene", Parse(["--help"], benchScene: true).Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bounds are inclusive: 20000 is accepted and 20001 refused, and 0 falls below the minimum
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData("--bench-scene 300", 300)]
    [InlineData("--bench-scene 20000 --frames 60", 20000)]
    [InlineData("--bench-scene 0", null)]
    [InlineData("--bench-scene 20001", null)]
    [InlineData("--bench-scene 1.5", null)]
    [InlineData("--bench-scene", null)]
    public void The_show_host_reads_the_measuring_scene_and_the_game_refuses_it(string args, int? objects)
    {
        var (shown, showCode, _, showErr) = Parse(args.Split(' '), benchScene: true);
        // A refused parse makes the left side null as well, so one comparison serves both the
        // accepted and the refused rows.
        Assert.Equal(objects, shown?.BenchObjects);
        Assert.Equal(objects is null ? CommandLine.UsageError : 0, showCode);
        // The pattern has one branch per kind of refusal: out of range (0 and 20001), not whole
        // (1.5) and no value at all.
        if (objects is null) Assert.Matches("--bench-scene (wants between 1 and 20000 objects|'1.5': expected a whole number)|Required argument missing", showErr);

        // The same words without the flag are refused even when the count is in range, because the
        // option itself does not exist there.
        var (o, code, _, err) = Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("Unrecognized command or argument '--bench-scene'", err, StringComparison.Ordinal);
        Assert.Contains("--help", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 800x600 ", 800, 600)]
    [InlineData("160x8192", 160, 8192)]
    public void Window_sizes_are_read_whichever_case_the_x_is(string text, int width, int height)
    {
        // Spaces around the text are ignored, x may be upper case, and 160 and 8192 are themselves
        // allowed.
        Assert.True(CommandLine.TryParseSize(text, out var w, out var h, out _));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// 159 is one below the minimum and 9000 is above 8192; the other rows have a sign, a third
    /// part or a fraction.
    /// </summary>
    [Theory]
    [InlineData("-540x960")]
    [InlineData("540x960x2")]
    [InlineData("540.5x960")]
    [InlineData("159x960")]
    [InlineData("540x9000")]
    public void Window_sizes_outside_the_rules_are_refused(string text) =>
        Assert.False(CommandLine.TryParseSize(text, out _, out _, out _));
}

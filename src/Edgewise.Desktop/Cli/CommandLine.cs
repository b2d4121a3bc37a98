/*
 * Turns the raw argument array into a LaunchOptions, or into messages on the error writer and an
 * exit code. Parse has Build register the static option objects on a root command, lets the
 * library and the custom parsers reject bad single values, then invokes the root action, in which
 * ToOptions copies the values into the record. Validate comes last, because its checks need
 * several options at once or look at the disk. The option objects double as lookup keys in Build,
 * ToOptions and ReplayConflictsOf, so a new option has to be declared, registered in Build and
 * copied in ToOptions before it has any effect, and listed in ReplayConflictsOf if a replay must
 * refuse it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Edgewise.Desktop.Cli;

/// <summary>
/// The game's command line: options, their help texts and the checks that turn bad input into a clear
/// message and a non-zero exit code instead of a crash.
/// </summary>
internal static class CommandLine
{
    /// <summary>Exit code when the game ran into an error it could not carry on from (a crash in a frame, no window, a file it was told to write).</summary>
    public const int RunError = 1;

    /// <summary>Exit code when an option or its value is wrong (nothing was run).</summary>
    public const int UsageError = 2;

    /// <summary>Exit code when a game data file under content/ is missing or wrong.</summary>
    public const int DataError = 3;

    /// <summary>Exit code when a replay did not come out as recorded (another build, changed game data).</summary>
    public const int ReplayDrift = 4;

    /// <summary>
    /// Null when not given. Validate refuses a blank text, a text starting with "--" and the path
    /// of an existing file; a folder that does not exist yet passes.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saves, logs and screenshots (instead of the usual per-user folders). Created if missing.",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that an absent option is told apart from a given size and ToOptions can fall
    /// back to the LaunchOptions defaults.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        Description = "Window size in pixels, for example 540x960 (the default). The interface keeps its portrait frame at any size.",
        HelpName = "WIDTHxHEIGHT",
        CustomParser = ParseWindow,
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen")
    {
        Description = "Start in fullscreen (F11 switches while playing).",
    };

    /// <summary>
    /// The factory supplies Auto when the option is absent; the custom parser only has to judge a
    /// text that was typed.
    /// </summary>
    private static readonly Option<Rendering.ShadowMode> Shadows = new("--shadows")
    {
        Description = "Shadow style: auto (a shadow map on a graphics card, soft blobs on a software renderer), map, blob or off.",
        HelpName = "auto|map|blob|off",
        DefaultValueFactory = _ => Rendering.ShadowMode.Auto,
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Enum.TryParse also accepts numbers. IsDefined drops a value with no name, such as
            // "99", and the digit test drops one that happens to match a member, such as "1", so
            // that the help text's names are what counts.
            if (Enum.TryParse<Rendering.ShadowMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !text.All(char.IsAsciiDigit)) return mode;
            r.AddError($"--shadows '{text}': expected auto, map, blob or off.");
            // The value returned beside an error is never used: Parse stops at the recorded error
            // before ToOptions reads anything.
            return Rendering.ShadowMode.Auto;
        },
    };

    /// <summary>
    /// No range check follows in Validate, so any int is a valid seed, negative ones included.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed")
    {
        CustomParser = r => ParseWhole(r, "--seed"),
        Description = "Seed for every random choice, so that a run can be repeated. Default: taken from the time.",
        HelpName = "N",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run the real game loop with no window, sound or GPU, for --frames frames at 1/60 s each; exit 0, or 1 on an unhandled error.",
    };

    /// <summary>
    /// One number with two uses: the length of a headless run, or the frame at which a windowed run
    /// quits. ToOptions splits it, and Validate demands at least 1.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames")
    {
        CustomParser = r => ParseWhole(r, "--frames"),
        Description = "Frames to run with --headless (default 600, ten seconds of game time); with a window, quit after this many frames.",
        HelpName = "N",
    };

    /// <summary>
    /// Exactly two values, a count and a path. AllowMultipleArgumentsPerToken lets both follow one
    /// option name, as in "--screenshot-after 60 shot.png". They arrive as plain strings, so the
    /// validator added in Build has to check the count.
    /// </summary>
    private static readonly Option<string[]> ScreenshotAfter = new("--screenshot-after")
    {
        Description = "Save a PNG of the window after N frames to PATH, then exit.",
        HelpName = "N PATH",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
    };

    private static readonly Option<bool> Uncapped = new("--uncapped")
    {
        Description = "Draw frames as fast as the machine can instead of at 60 a second, to measure what a frame costs (see --debug).",
    };

    private static readonly Option<bool> Offline = new("--offline")
    {
        Description = "Behave as if there were no network: the ad and analytics services wait for a network that never comes, so no video is offered; the game loads and plays all the same.",
    };

    /// <summary>
    /// Null when absent, which LaunchOptions takes as the ordinary sponsor break. That differs from
    /// the value None, which is itself a scripted answer.
    /// </summary>
    private static readonly Option<AdsMode?> Ads = new("--ads")
    {
        Description = "Answer every video request without showing the sponsor break, for scripted runs: finish (the reward is paid), skip, fail, or none (no video is ever ready).",
        HelpName = "finish|skip|fail|none",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Same guard as for --shadows: "SKIP" passes since case is ignored, while "1" is
            // refused although it is the number behind Skip.
            if (Enum.TryParse<AdsMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !text.All(char.IsAsciiDigit)) return mode;
            r.AddError($"--ads '{text}': expected finish, skip, fail or none.");
            return null;
        },
    };

    private static readonly Option<string?> Lang = new("--lang")
    {
        Description = "Interface language: en (the default), zh or ja. Chinese and Japanese need a system font with their glyphs; without one the game says so in its log and stays in English.",
        HelpName = "en|zh|ja",
        CustomParser = r =>
        {
            // Trimmed and lowercased before the comparison, so "ZH" is stored as "zh" and later
            // code only meets the three lowercase codes or null.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value.Trim().ToLowerInvariant() : "";
            if (text is "en" or "zh" or "ja") return text;
            // Quotes the text as it was typed, not the lowercased copy, so that the player
            // recognises it.
            r.AddError($"--lang '{(r.Tokens.Count == 1 ? r.Tokens[0].Value : "")}': expected en, zh or ja.");
            return null;
        },
    };

    private static readonly Option<bool> Debug = new("--debug")
    {
        Description = "Turn on the debug keys (N revive, Space screenshot, S success panel, M boss armour, Z/X character mode) and the frame-time overlay (F3).",
    };

    /// <summary>
    /// The name is not checked here; it is passed on unchanged as StartScene.
    /// </summary>
    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Scene to open first (default: the game's start scene).",
        HelpName = "NAME",
    };

    /// <summary>
    /// The file must already exist and must not be a folder. It is refused together with
    /// --autoplay, which supplies the input itself, and with --replay.
    /// </summary>
    private static readonly Option<string?> InputScript = new("--input-script")
    {
        Description = "Replace the mouse and keyboard with a script file. Each line: FRAME press X Y | FRAME move X Y | FRAME release | FRAME key NAME down|up. X and Y are window pixels from the bottom left; '#' starts a comment.",
        HelpName = "FILE",
    };

    private static readonly Option<string?> Record = new("--record")
    {
        Description = "Record this run for --replay into FILE (by default every run is recorded to last-run.replay beside the saves).",
        HelpName = "FILE",
    };

    private static readonly Option<string?> Replay = new("--replay")
    {
        Description = "Play a recorded run again, to the same outcome, in a window or with --headless; it stops at the first frame whose state differs from the recording (exit 4). The player's saves are not touched.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Registered only when Build is asked for it. Validate limits the count to 1 to 20000.
    /// </summary>
    private static readonly Option<int?> BenchScene = new("--bench-scene")
    {
        CustomParser = r => ParseWhole(r, "--bench-scene"),
        Description = "Open a measuring scene with N lit objects, run 600 frames (or --frames), print draw calls and frame times, and exit.",
        HelpName = "N",
    };

    private static readonly Option<string?> ExportSounds = new("--export-sounds")
    {
        Description = "Write every music loop and sound of the game as a WAV file into DIR (created if missing), then exit.",
        HelpName = "DIR",
    };

    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "The game plays itself through the pointer, panels included (an attract mode). With --headless it plays --levels levels from a fresh save and writes a --report.",
    };

    /// <summary>
    /// Has no default of its own: null means not given, and ToOptions then puts in
    /// AutoplaySkill.Good.
    /// </summary>
    private static readonly Option<float?> Skill = new("--skill")
    {
        Description = "The autoplay's skill: newcomer (random strokes, 0), good (aimed cuts and parries, 1, the default), or a number from 0 to 1.",
        HelpName = "newcomer|good|0..1",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value.Trim() : "";
            // The names and the range live in AutoplaySkill: "newcomer" gives 0, "good" gives 1,
            // "0.5" gives 0.5, and "1.5" or "-1" is refused.
            if (AutoplaySkill.TryParse(text, out var skill)) return skill;
            r.AddError($"--skill '{text}': expected newcomer, good or a number from 0 to 1.");
            return null;
        },
    };

    /// <summary>
    /// The help text takes its numbers from the AutoplaySkill constants, so it follows when they
    /// change. AutoplaySkill.Check holds the range and refuses the option without --autoplay.
    /// </summary>
    private static readonly Option<int?> Levels = new("--levels")
    {
        CustomParser = r => ParseWhole(r, "--levels"),
        Description = $"Levels a headless autoplay plays to a win before it ends (default {AutoplaySkill.DefaultLevels}); a level lost {AutoplaySkill.MaxTries} times in a row ends it early.",
        HelpName = "N",
    };

    /// <summary>
    /// AutoplaySkill.Check accepts it only when both --autoplay and --headless are given, and
    /// refuses a blank text or an existing folder.
    /// </summary>
    private static readonly Option<string?> Report = new("--report")
    {
        Description = "Where a headless autoplay writes its table: one tab-separated row per level tried (level, template, try, won or lost, seconds, hits taken, hit points left, coins).",
        HelpName = "FILE",
    };

    /// <summary>Parses <paramref name="args"/>. On success returns options; otherwise null with the exit code to use.</summary>
    /// <param name="benchScene">Whether the executable has a measuring scene, and so takes --bench-scene (the game has none).</param>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, bool benchScene = false)
    {
        var root = Build(benchScene);
        LaunchOptions? result = null;
        // The action hands its result out through the captured local. It runs only if the library
        // picks the root command, so result stays null when --help or --version answers instead.
        root.SetAction(parse =>
        {
            result = ToOptions(parse);
            return 0;
        });
        var parsed = root.Parse(args);
        // The caller's writers receive the help and version text. With the default handler off, an
        // exception thrown in the action reaches the caller of Parse instead of being printed and
        // turned into an exit code by the library.
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        // Checked before Invoke, so that parse errors carry the game's own prefix and exit code,
        // and ToOptions never sees values that failed to parse.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"edgewise: {e.Message}");
            error.WriteLine("Run 'edgewise --help' to see every option.");
            exitCode = UsageError;
            return null;
        }
        exitCode = parsed.Invoke(config);
        if (result is null) return null; // --help or --version answered and nothing is to run
        // At this point each value is well formed by itself; what remains is whether the values
        // fit together and suit the disk.
        var problem = Validate(result);
        if (problem is not null)
        {
            error.WriteLine($"edgewise: {problem}");
            error.WriteLine("Run 'edgewise --help' to see every option.");
            exitCode = UsageError;
            return null;
        }
        return result;
    }

    /// <summary>
    /// Without benchScene the option stays unknown to the parser, so typing --bench-scene is a
    /// usage error and it does not show in the help.
    /// </summary>
    internal static RootCommand Build(bool benchScene = false)
    {
        var root = new RootCommand("Edgewise: steer a ragdoll's knife by drawing on the pad at the bottom of the window.")
        {
            DataDir, Window, Fullscreen, Shadows, Seed, Headless, Frames, ScreenshotAfter, Uncapped, Offline, Ads, Lang, Debug, Scene, InputScript, Record, Replay,
            ExportSounds, Autoplay, Skill, Levels, Report,
        };
        if (benchScene) root.Options.Add(BenchScene);
        ScreenshotAfter.Validators.Add(r =>
        {
            var tokens = r.Tokens;
            // A wrong number of values is already reported by the option's arity; leaving here
            // avoids a second message and an index out of range below.
            if (tokens.Count != 2) return;
            // NumberStyles.None allows digits only, so "+5", "-5" and "1.5" fail, and n < 1
            // catches "0". ToOptions relies on this check when it calls int.Parse on the same text
            // without a guard.
            if (!int.TryParse(tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                r.AddError($"--screenshot-after wants a frame count of 1 or more first, not '{tokens[0].Value}'.");
            }
            if (string.IsNullOrWhiteSpace(tokens[1].Value)) r.AddError("--screenshot-after wants a file path after the frame count.");
        });
        return root;
    }

    /// <summary>
    /// Runs only after a parse without errors, so it converts and fills in defaults but reports
    /// nothing. An option that was not registered, as --bench-scene may be, reads as null.
    /// </summary>
    private static LaunchOptions ToOptions(ParseResult p)
    {
        var window = p.GetValue(Window);
        var shot = p.GetValue(ScreenshotAfter);
        // Read once because it feeds two fields. "--frames 300" in a window sets Frames and
        // QuitAfterFrames to 300; with --headless QuitAfterFrames stays null. Without the option
        // Frames is 600 and a window runs until it is closed or something else ends it.
        var frames = p.GetValue(Frames);
        var headless = p.GetValue(Headless);
        return new LaunchOptions
        {
            DataDirectory = p.GetValue(DataDir),
            WindowWidth = window?.Width ?? LaunchOptions.DefaultWidth,
            WindowHeight = window?.Height ?? LaunchOptions.DefaultHeight,
            Fullscreen = p.GetValue(Fullscreen),
            Shadows = p.GetValue(Shadows),
            Seed = p.GetValue(Seed),
            Headless = headless,
            Frames = frames ?? 600,
            QuitAfterFrames = headless ? null : frames,
            ScreenshotAfterFrames = shot is { Length: 2 } ? int.Parse(shot[0], CultureInfo.InvariantCulture) : null,
            ScreenshotPath = shot is { Length: 2 } ? shot[1] : null,
            Uncapped = p.GetValue(Uncapped),
            Offline = p.GetValue(Offline),
            Debug = p.GetValue(Debug),
            Ads = p.GetValue(Ads),
            Language = p.GetValue(Lang),
            StartScene = p.GetValue(Scene),
            InputScript = p.GetValue(InputScript),
            Record = p.GetValue(Record),
            Replay = p.GetValue(Replay),
            ReplayConflicts = ReplayConflictsOf(p),
            BenchObjects = p.GetValue(BenchScene),
            ExportSoundsDirectory = p.GetValue(ExportSounds),
            Autoplay = p.GetValue(Autoplay),
            Skill = p.GetValue(Skill) ?? AutoplaySkill.Good,
            Levels = p.GetValue(Levels),
            Report = p.GetValue(Report),
        };
    }

    /// <summary>
    /// Returns the first problem found, or null, so the order decides which message a player sees
    /// when several things are wrong. It only looks at the disk and creates nothing.
    /// </summary>
    private static string? Validate(LaunchOptions o)
    {
        if (o.DataDirectory is not null && string.IsNullOrWhiteSpace(o.DataDirectory)) return "--data-dir wants a folder path, not an empty text.";
        // A path option given no value takes the next option as its path ("--data-dir --headless" made a folder
        // named --headless); a path that really starts with "--" can still be written "./--name".
        foreach (var (option, value) in new[] { ("--data-dir", o.DataDirectory), ("--input-script", o.InputScript), ("--record", o.Record), ("--replay", o.Replay) })
        {
            // Only a double dash counts, so a path such as "-notes.txt" passes. An option not
            // given is null and is skipped.
            if (value is not null && value.StartsWith("--", StringComparison.Ordinal))
            {
                return $"{option} wants a path, but '{value}' looks like an option (write ./{value} for a path of that name).";
            }
        }
        if (o.InputScript is not null && string.IsNullOrWhiteSpace(o.InputScript)) return "--input-script wants a file path, not an empty text.";
        if (o.Record is not null && string.IsNullOrWhiteSpace(o.Record)) return "--record wants a file path, not an empty text.";
        if (o.Replay is not null && string.IsNullOrWhiteSpace(o.Replay)) return "--replay wants a file path, not an empty text.";
        // The folder tests come before the tests for a missing file, because File.Exists is false
        // for a folder too and the player would be told that it does not exist.
        if (o.InputScript is not null && Directory.Exists(o.InputScript)) return $"the input script '{o.InputScript}' is a folder, not a file.";
        if (o.Record is not null && Directory.Exists(o.Record)) return $"--record '{o.Record}' is a folder, not a file.";
        if (o.Replay is not null && Directory.Exists(o.Replay)) return $"the replay '{o.Replay}' is a folder, not a file.";
        if (o.Replay is not null && !File.Exists(o.Replay)) return $"the replay '{o.Replay}' does not exist.";
        if (o.Record is not null && o.Autoplay && o.Headless) return "--record cannot record a headless autoplay, which loads its levels from outside the game; record it in a window.";
        // The list is filled whether or not a replay was asked for, so it matters only together
        // with --replay. For example, "--replay a.replay --seed 7" is refused and the message
        // names --seed.
        if (o.Replay is not null && o.ReplayConflicts.Count > 0)
        {
            return $"--replay starts the run as it was recorded, so it cannot be used with {string.Join(", ", o.ReplayConflicts)}.";
        }
        // The default of 600 passes, so this fails only on a typed value. It covers
        // QuitAfterFrames as well, which comes from the same number.
        if (o.Frames < 1) return $"--frames wants 1 or more, not {o.Frames.ToString(CultureInfo.InvariantCulture)}.";
        // A null count matches neither pattern, so leaving the option out passes.
        if (o.BenchObjects is < 1 or > 20000) return "--bench-scene wants between 1 and 20000 objects.";
        if (o.Headless && o.ScreenshotAfterFrames is not null) return "--screenshot-after needs a window; it cannot be used with --headless.";
        if (o.Headless && o.Fullscreen) return "--fullscreen needs a window; it cannot be used with --headless.";
        if (o.InputScript is not null && !File.Exists(o.InputScript)) return $"the input script '{o.InputScript}' does not exist.";
        // A folder that does not exist yet is accepted; only a blank text or the path of an
        // existing file is refused.
        if (o.ExportSoundsDirectory is { } dir && (string.IsNullOrWhiteSpace(dir) || File.Exists(dir))) return $"--export-sounds wants a folder, and '{dir}' is not one.";
        if (AutoplaySkill.Check(o) is { } autoplayProblem) return autoplayProblem;
        if (o.DataDirectory is not null && File.Exists(o.DataDirectory)) return $"--data-dir '{o.DataDirectory}' is a file, not a folder.";
        return null;
    }

    /// <summary>The options given that a replay takes from its file instead (or that make no sense with one).</summary>
    private static List<string> ReplayConflictsOf(ParseResult p)
    {
        var given = new List<string>();
        // Options left out here, such as --headless, --fullscreen, --shadows and --uncapped, may
        // be combined with a replay. The order of this array is also the order of the names in the
        // message.
        foreach (var option in new Option[] { Seed, Scene, Lang, Offline, Ads, Debug, InputScript, Record, Frames, BenchScene, Window, Autoplay, Skill, Levels, Report })
        {
            // The library can hold a result for an option nobody typed, to carry its default;
            // Implicit marks those. What counts is that the option was typed, not its value, so
            // "--debug false" is a conflict too. An option with no result at all gives null and is
            // passed over.
            if (p.GetResult(option) is { Implicit: false }) given.Add(option.Name);
        }
        return given;
    }

    // The library's own message for a bad number names a .NET type; a player should read plain words.
    private static int? ParseWhole(ArgumentResult result, string option)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // A leading sign is allowed so that "-5" parses; for options with a range, the later check
        // can then name the allowed values instead of denying that it is a number.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        // A second, wider parse only picks the wording: "5000000000" fits a long but not an int
        // and is "too large", while "ten" or "1.5" is not a whole number.
        var reason = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? "too large"
            : "expected a whole number";
        result.AddError($"{option} '{text}': {reason}.");
        return null;
    }

    /// <summary>
    /// A thin wrapper that ties TryParseSize to the option's error list; the reading itself needs
    /// no parser result and can be called with plain text.
    /// </summary>
    internal static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out var w, out var h, out var reason)) return (w, h);
        result.AddError($"--window '{text}': {reason}");
        return null;
    }

    /// <summary>Reads "WIDTHxHEIGHT"; sizes from 160 to 8192 pixels are accepted.</summary>
    internal static bool TryParseSize(string text, out int width, out int height, out string reason)
    {
        // Gives the out values a start for the early exits. After a false return they may still
        // hold a rejected number, so use them only when the result is true.
        width = height = 0;
        // Lowercasing lets "540X960" split like "540x960". Spaces at the ends are trimmed, but
        // "540 x 960" still fails, since NumberStyles.None accepts no spaces around the digits.
        var parts = text.Trim().ToLowerInvariant().Split('x');
        // "540" gives one part and "1x2x3" three, and both are refused. A number too big for an
        // int fails here as well, and so gets the message about the format, not the one about the
        // range.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            reason = "expected WIDTHxHEIGHT in whole pixels, for example 540x960";
            return false;
        }
        // Both limits are inclusive and apply to each side alone: 160x8192 passes, 159x960 does
        // not. The proportions are not checked.
        if (width is < 160 or > 8192 || height is < 160 or > 8192)
        {
            reason = "each side must be between 160 and 8192 pixels";
            return false;
        }
        reason = "";
        return true;
    }
}

using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Logging;

namespace Edgewise.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Start(args, AppExtras.None);

    /// <summary>The app's entry point, with the scenes the calling executable adds to the game's (the game adds none).</summary>
    internal static int Start(string[] args, AppExtras extras)
    {
        App.StartupTrace.Mark("main entered");
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out var code, benchScene: extras.BenchScene is not null);
        App.StartupTrace.Mark("command line parsed");
        if (options is null) return code;
        return Run(options, Console.Error, content: null, extras);
    }

    internal static int Run(LaunchOptions options, TextWriter error) => Run(options, error, content: null);

    /// <param name="content">The game data to run on instead of the installed content/ folder (tests change a value in a copy).</param>
    /// <param name="extras">Scenes the calling executable adds; none for the game itself.</param>
    internal static int Run(LaunchOptions options, TextWriter error, Engine.Content.IContentSource? content, AppExtras? extras = null)
    {
        // A headless autoplay measures the game from a fresh save, so it plays in a folder of its own that goes
        // with it, unless it was given one.
        if (options.Autoplay && options.Headless && options.DataDirectory is null)
        {
            var scratch = Directory.CreateTempSubdirectory("edgewise-autoplay-").FullName;
            try
            {
                return Run(options with { DataDirectory = scratch }, error, content, extras);
            }
            finally
            {
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"edgewise: the autoplay's scratch folder '{scratch}' could not be removed: {e.Message}");
                }
            }
        }
        Replay.ReplaySession? replay = null;
        if (options.Replay is not null)
        {
            replay = Replay.ReplaySession.Load(options.Replay, out var unplayable);
            if (replay is null)
            {
                error.WriteLine($"edgewise: {unplayable}");
                return CommandLine.UsageError;
            }
            options = replay.Apply(options);
        }
        try
        {
            if (options.DataDirectory is not null) Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"edgewise: the data folder '{options.DataDirectory}' cannot be created: {e.Message}");
            return CommandLine.UsageError;
        }

        if (options.ExportSoundsDirectory is { } soundFolder) return SoundExport.Run(soundFolder, Console.Out, error);

        var app = new GameApp(options, extras) { Replay = replay, ContentSource = content };
        // The terminal gets every line on standard error, so that standard output stays for --help and reports.
        using var logs = LogSinks.Start(app.Paths.LogFile, console: true, consoleSink: new ConsoleLogSink(error, error));
        App.StartupTrace.Mark("app made, logs started");
        try
        {
            if (options.Headless)
            {
                if (Report(CheckBeforeRun(app, options), error) is { } stop) return stop;
                return HeadlessRunner.Run(app, error);
            }
            // The window opens while the data files are read and checked: each takes a good part of the start.
            var checks = Task.Run(() => CheckBeforeRun(app, options));
            return WindowRunner.Run(app, error, () => Report(checks.GetAwaiter().GetResult(), error), () => checks.GetAwaiter().GetResult() is null);
        }
        finally
        {
            // A run that broke off still leaves a whole file, up to the frame it reached.
            app.Recording?.Finish(null);
            app.Recording?.Dispose();
        }
    }

    private static int? Report((int Code, string Message)? problem, TextWriter error)
    {
        if (problem is not { } p) return null;
        error.WriteLine(p.Message);
        return p.Code;
    }

    /// <summary>Reads the game's data and checks what the command line names; the exit code and message of the first problem.</summary>
    private static (int Code, string Message)? CheckBeforeRun(GameApp app, LaunchOptions options)
    {
        App.StartupTrace.Mark("data: worker started");
        if (app.LoadGameContent() is { } contentProblem)
        {
            return (CommandLine.DataError, $"edgewise: the game data is broken, so the game will not start: {contentProblem}");
        }
        App.StartupTrace.Mark("data: content read and checked");
        if (app.CheckStartScene() is { } problem)
        {
            return (CommandLine.UsageError, $"edgewise: {problem}");
        }
        if (options.InputScript is not null)
        {
            try
            {
                app.InputScriptText = File.ReadAllText(options.InputScript);
                Input.InputScript.Parse(app.InputScriptText);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (CommandLine.UsageError, $"edgewise: the input script '{options.InputScript}' cannot be read: {e.Message}");
            }
            catch (FormatException e)
            {
                return (CommandLine.UsageError, $"edgewise: the input script '{options.InputScript}' has a mistake: {e.Message}");
            }
        }
        if (options.Record is not null && CannotWrite(options.Record) is { } why)
        {
            return (CommandLine.UsageError, $"edgewise: --record '{options.Record}' cannot be written: {why}");
        }
        if (options.Report is not null && CannotWrite(options.Report) is { } whyNot)
        {
            return (CommandLine.UsageError, $"edgewise: --report '{options.Report}' cannot be written: {whyNot}");
        }
        return null;
    }

    /// <summary>
    /// Whether a file can be written at <paramref name="path"/>, asked before the run so that an hour of play is not
    /// recorded into nowhere. A file created by the probe is removed again; an existing one is left as it was.
    /// </summary>
    private static string? CannotWrite(string path)
    {
        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}

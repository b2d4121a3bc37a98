using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Logging;

namespace Edgewise.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out var code);
        if (options is null) return code;
        return Run(options, Console.Error);
    }

    internal static int Run(LaunchOptions options, TextWriter error)
    {
        // A headless autoplay measures the game from a fresh save, so it plays in a folder of its own that goes
        // with it, unless it was given one.
        if (options.Autoplay && options.Headless && options.DataDirectory is null)
        {
            var scratch = Directory.CreateTempSubdirectory("edgewise-autoplay-").FullName;
            try
            {
                return Run(options with { DataDirectory = scratch }, error);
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

        var app = new GameApp(options);
        // The terminal gets every line on standard error, so that standard output stays for --help and reports.
        using var logs = LogSinks.Start(app.Paths.LogFile, console: true, consoleSink: new ConsoleLogSink(error, error));
        if (app.LoadGameContent() is { } contentProblem)
        {
            error.WriteLine($"edgewise: the game data is broken, so the game will not start: {contentProblem}");
            return CommandLine.DataError;
        }
        if (app.CheckStartScene() is { } problem)
        {
            error.WriteLine($"edgewise: {problem}");
            return CommandLine.UsageError;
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
                error.WriteLine($"edgewise: the input script '{options.InputScript}' cannot be read: {e.Message}");
                return CommandLine.UsageError;
            }
            catch (FormatException e)
            {
                error.WriteLine($"edgewise: the input script '{options.InputScript}' has a mistake: {e.Message}");
                return CommandLine.UsageError;
            }
        }
        if (options.RecordInput is not null && CannotWrite(options.RecordInput) is { } why)
        {
            error.WriteLine($"edgewise: --record-input '{options.RecordInput}' cannot be written: {why}");
            return CommandLine.UsageError;
        }
        if (options.Report is not null && CannotWrite(options.Report) is { } whyNot)
        {
            error.WriteLine($"edgewise: --report '{options.Report}' cannot be written: {whyNot}");
            return CommandLine.UsageError;
        }
        return options.Headless ? HeadlessRunner.Run(app, error) : WindowRunner.Run(app, error);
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

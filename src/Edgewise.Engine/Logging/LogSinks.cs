using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Logging;

/// <summary>
/// Points the engine log at the terminal and the log file for a run of the game; disposing it closes the file and
/// puts back the logger that was there before.
/// </summary>
public sealed class LogSinks : IDisposable
{
    private readonly ILogger _previous;
    private bool _disposed;

    private LogSinks(ILogger previous, ConsoleLogSink? console, FileLogSink? file)
    {
        _previous = previous;
        Console = console;
        File = file;
    }

    public ConsoleLogSink? Console { get; }

    /// <summary>Null when the log file could not be opened (the run logs to the terminal only).</summary>
    public FileLogSink? File { get; }

    /// <summary>
    /// Starts logging to <paramref name="logFile"/> (when given) and to the terminal (when <paramref name="console"/>
    /// is set). A log file that cannot be opened is reported as a warning and the run goes on without it.
    /// </summary>
    public static LogSinks Start(string? logFile, bool console = true, TimeProvider? clock = null, ConsoleLogSink? consoleSink = null)
    {
        var previous = Log.Logger;
        var terminal = console ? consoleSink ?? new ConsoleLogSink(clock: clock) : null;
        FileLogSink? file = null;
        string? failure = null;
        if (!string.IsNullOrEmpty(logFile))
        {
            try
            {
                file = FileLogSink.Open(logFile, clock);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = $"The log file {logFile} cannot be opened ({e.Message}); this run logs to the terminal only.";
            }
        }
        var sinks = new List<ILogger>(2);
        if (terminal is not null) sinks.Add(terminal);
        if (file is not null) sinks.Add(file);
        Log.Logger = new FanOutLogger([.. sinks]);
        if (failure is not null) Log.Warning(failure);
        return new LogSinks(previous, terminal, file);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Logger = _previous;
        File?.Dispose();
    }
}

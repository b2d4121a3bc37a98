using Microsoft.Extensions.Logging;
using Edgewise.Engine.Loop;
using Microsoft.Extensions.Logging.Abstractions;

namespace Edgewise.Engine.Logging;

/// <summary>
/// The game's diagnostic log: info, warning and error lines, written exactly as given (Chinese included).
/// The app points it at its sinks for the whole process; a thread may send its own lines elsewhere for a while
/// (<see cref="CaptureOnThisThread"/>), so that a host run on a thread of its own (a test's) keeps its lines to itself.
/// </summary>
public static class Log
{
    private static ILogger _logger = NullLogger.Instance;

    /// <summary>The process's logger: where every thread's lines go unless the thread captures them.</summary>
    public static ILogger Logger
    {
        get => _logger;
        set => _logger = value ?? NullLogger.Instance;
    }

    /// <summary>Sends this thread's lines to <paramref name="logger"/> until the scope ends; other threads' lines never reach it.</summary>
    public static ThreadScoped<ILogger>.Scope CaptureOnThisThread(ILogger logger) => ThreadScoped<ILogger>.Enter(logger);

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        (ThreadScoped<ILogger>.Value ?? _logger).Log(LogLevel.Error, default, message, exception, static (s, e) => e is null ? s : $"{s}: {e}");

    private static void Write(LogLevel level, string message) =>
        (ThreadScoped<ILogger>.Value ?? _logger).Log(level, default, message, null, static (s, _) => s);
}

using Microsoft.Extensions.Logging;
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
    [ThreadStatic] private static ILogger? _onThisThread;

    /// <summary>The process's logger: where every thread's lines go unless the thread captures them.</summary>
    public static ILogger Logger
    {
        get => _logger;
        set => _logger = value ?? NullLogger.Instance;
    }

    /// <summary>Sends this thread's lines to <paramref name="logger"/> until the scope ends; other threads' lines never reach it.</summary>
    public static ThreadCapture CaptureOnThisThread(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var previous = _onThisThread;
        _onThisThread = logger;
        return new ThreadCapture(logger, previous);
    }

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        (_onThisThread ?? _logger).Log(LogLevel.Error, default, message, exception, static (s, e) => e is null ? s : $"{s}: {e}");

    private static void Write(LogLevel level, string message) =>
        (_onThisThread ?? _logger).Log(level, default, message, null, static (s, _) => s);

    /// <summary>Ends a <see cref="CaptureOnThisThread"/>; captures end in the reverse order, and one ended out of turn changes nothing.</summary>
    public readonly struct ThreadCapture : IDisposable
    {
        private readonly ILogger? _logger;
        private readonly ILogger? _previous;

        internal ThreadCapture(ILogger logger, ILogger? previous)
        {
            _logger = logger;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_logger is not null && ReferenceEquals(_onThisThread, _logger)) _onThisThread = _previous;
        }
    }
}

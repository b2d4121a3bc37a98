using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Edgewise.Engine.Logging;

/// <summary>
/// The game's diagnostic log: info, warning and error lines, written exactly as given (Chinese included).
/// Process-wide, like the rest of the engine's static state; the host points it at its sinks.
/// </summary>
public static class Log
{
    private static ILogger _logger = NullLogger.Instance;

    public static ILogger Logger
    {
        get => _logger;
        set => _logger = value ?? NullLogger.Instance;
    }

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        _logger.Log(LogLevel.Error, default, message, exception, static (s, e) => e is null ? s : $"{s}: {e}");

    private static void Write(LogLevel level, string message) =>
        _logger.Log(level, default, message, null, static (s, _) => s);
}

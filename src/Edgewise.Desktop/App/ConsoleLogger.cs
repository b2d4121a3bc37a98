/*
 * Drops entries below the minimum level and writes the rest to the given writer, one tagged write
 * per entry. An exception shows up only as far as the formatter puts it into the text.
 */
using Microsoft.Extensions.Logging;

namespace Edgewise.Desktop.App;

/// <summary>Writes log lines to the console's error stream with the level in front (warnings and errors stand out).</summary>
internal sealed class ConsoleLogger(TextWriter writer, LogLevel minimum = LogLevel.Information) : ILogger
{
    private readonly Lock _lock = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// None ranks above Critical, so the minimum alone would let it through.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (!IsEnabled(logLevel)) return;
        var tag = logLevel switch
        {
            LogLevel.Warning => "warn",
            LogLevel.Error or LogLevel.Critical => "error",
            LogLevel.Information => "info",
            _ => "debug",
        };
        // The lock keeps lines from several threads whole; the formatter runs inside it too.
        lock (_lock) writer.WriteLine($"[{tag}] {formatter(state, exception)}");
    }
}

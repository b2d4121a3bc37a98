/*
 * Stores each log call as its level and formatted text in one list, in call order, which Messages
 * filters by level.
 */
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Logging;

/// <summary>Keeps every line in memory, so a test can read exactly what was logged.</summary>
public sealed class MemoryLogger : ILogger
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>
    /// A live view, not a copy: later Log calls extend it and Clear empties it for whoever holds
    /// it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Messages(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Clear() => _lines.Clear();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        _lines.Add((logLevel, formatter(state, exception)));
}

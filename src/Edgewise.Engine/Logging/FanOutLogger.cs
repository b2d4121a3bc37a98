/*
 * Passes a log entry to the sinks one after another, in array order, leaving the level filter to
 * each sink.
 */
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Logging;

/// <summary>Hands every line to each of several sinks (the terminal and the log file).</summary>
public sealed class FanOutLogger : ILogger
{
    private readonly ILogger[] _sinks;

    public FanOutLogger(params ILogger[] sinks) => _sinks = sinks;

    public IReadOnlyList<ILogger> Sinks => _sinks;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => _sinks.Any(s => s.IsEnabled(logLevel));

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        foreach (var sink in _sinks)
        {
            // Asked per sink because the logger's own IsEnabled needs just one taker: with
            // minimums Warning and Information, an Information line reaches only the second.
            if (sink.IsEnabled(logLevel)) sink.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}

using System.Text;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Logging;

/// <summary>
/// Writes log lines to the terminal: info to standard output, warnings and errors to standard error, always in
/// UTF-8 so the Chinese lines arrive intact whatever the terminal's locale settings.
/// </summary>
public sealed class ConsoleLogSink : ILogger
{
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly TimeProvider _clock;

    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null, TimeProvider? clock = null)
    {
        _output = output ?? StandardStream(error: false);
        _errors = errors ?? StandardStream(error: true);
        _clock = clock ?? TimeProvider.System;
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        ArgumentNullException.ThrowIfNull(formatter);
        var target = logLevel >= LogLevel.Warning ? _errors : _output;
        try
        {
            target.Write(LogLine.Format(_clock.GetLocalNow(), logLevel, formatter(state, exception)));
            target.Write('\n');
        }
        catch (IOException)
        {
            // A closed terminal (a pipe whose reader went away) must not take the game down.
        }
    }

#pragma warning disable RS0030 // the engine's log is the one place that writes to the terminal
    private static StreamWriter StandardStream(bool error) =>
        new(error ? Console.OpenStandardError() : Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
#pragma warning restore RS0030
}

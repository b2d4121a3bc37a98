using Edgewise.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Tests.Storage;

/// <summary>Points the engine log at memory for the length of a test and puts the old logger back afterwards.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogger _previous;

    public LogCapture()
    {
        _previous = Log.Logger;
        Log.Logger = Lines;
    }

    public MemoryLogger Lines { get; } = new();

    public List<string> Warnings => Lines.Messages(LogLevel.Warning).ToList();

    public List<string> Errors => Lines.Messages(LogLevel.Error).ToList();

    public void Dispose() => Log.Logger = _previous;
}

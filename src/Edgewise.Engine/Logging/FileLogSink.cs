using System.Text;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Logging;

#pragma warning disable RS0030 // the engine's log is one of the places allowed to write files

/// <summary>
/// Appends log lines to a UTF-8 file (no byte-order mark), one line per entry with a time stamp and level, flushed
/// as written so that the lines before a crash are on disk. A file that stops accepting writes ends this sink
/// quietly; the game never fails because its log cannot be written.
/// </summary>
public sealed class FileLogSink : ILogger, IDisposable
{
    /// <summary>A log bigger than this at start-up is kept as edgewise.log.1 and a new one begun.</summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;
    private bool _broken;

    private FileLogSink(string path, StreamWriter writer, TimeProvider clock)
    {
        FilePath = path;
        _writer = writer;
        _clock = clock;
    }

    public string FilePath { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    /// <summary>Opens <paramref name="path"/> for appending (creating its folder); throws IOException or UnauthorizedAccessException.</summary>
    public static FileLogSink Open(string path, TimeProvider? clock = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        RotateIfLarge(path);
        // Shared, so that a second copy of the game (or a reader) does not lock the first one out of its log.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        return new FileLogSink(path, writer, clock ?? TimeProvider.System);
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < RotateAtBytes) return;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Another copy of the game holds it; keep appending to the big file rather than lose lines.
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => !_broken && logLevel != LogLevel.None && logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        ArgumentNullException.ThrowIfNull(formatter);
        try
        {
            _writer.Write(LogLine.Format(_clock.GetLocalNow(), logLevel, formatter(state, exception)));
            _writer.Write('\n');
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _broken = true;
        }
    }

    public void Dispose()
    {
        _broken = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the lines before it are already on disk.
        }
    }
}
#pragma warning restore RS0030

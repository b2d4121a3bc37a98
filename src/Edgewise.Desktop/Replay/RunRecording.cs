using System.Globalization;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Input;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Replay;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;

namespace Edgewise.Desktop.Replay;

/// <summary>
/// Records the run into a replay file as it plays: the wrappers it hands out write down what the store, the
/// ad service, the network and the devices told the game, and each frame adds its time step and, every second
/// of game time, a digest of the state. The last run goes beside the saves unless --record names a file.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    /// <summary>The file in the save folder that keeps the last run.</summary>
    public const string LastRunFile = "last-run.replay";

    private readonly ReplayWriter _writer;
    private double _seconds;
    private int _digestedFrame;
    private bool _finished;

    private RunRecording(string path, TextWriter output, LaunchOptions options, int seed, int width, int height)
    {
        Path = path;
        _writer = new ReplayWriter(output, seed, OptionsOf(options), width, height);
    }

    public string Path { get; }

    /// <summary>True when some of the run could not be written (a full disk, a device that refuses writes).</summary>
    public bool Failed => _writer.Failed;

    /// <summary>
    /// Ends the recording; when the file was asked for with --record and could not be written, says so on
    /// <paramref name="error"/> and returns false, so the run does not end as a success.
    /// </summary>
    public bool Close(GameHost host, bool asked, TextWriter error)
    {
        Finish(host);
        Dispose();
        if (!Failed || !asked) return true;
        error.WriteLine($"edgewise: the recording could not be written to '{Path}'.");
        return false;
    }

    /// <summary>The options a replay must start with to be the same run; everything else (window, shadows, data folder) leaves the game state alone.</summary>
    internal static IEnumerable<(string, string)> OptionsOf(LaunchOptions o) =>
    [
        ("scene", o.StartScene ?? ""),
        ("lang", o.Language ?? ""),
        ("offline", o.Offline ? "1" : "0"),
        ("ads", o.Ads?.ToString().ToLowerInvariant() ?? ""),
        ("debug", o.Debug ? "1" : "0"),
    ];

    /// <summary>Opens the recording file; null (with a warning in the log) when it cannot be written, since a run is never refused for its recording.</summary>
    public static RunRecording? Open(string path, LaunchOptions options, int seed, int width, int height)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var output = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = false };
            return new RunRecording(path, output, options, seed, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"This run is not recorded: '{path}' cannot be written ({e.Message}).");
            return null;
        }
    }

    public ISaveStore Wrap(ISaveStore store) => new RecordingSaveStore(store, _writer);

    public IAdService Wrap(IAdService ads) => new RecordingAdService(ads, _writer);

    public INetworkReport Wrap(INetworkReport network) => new RecordingNetworkReport(network, _writer);

    public IInputSource Wrap(IInputSource input) => new RecordingInput(input, _writer);

    /// <summary>Just before the host runs a frame of <paramref name="seconds"/>.</summary>
    public void BeforeFrame(float seconds)
    {
        _writer.BeginFrame(seconds);
        _seconds += seconds;
    }

    /// <summary>Just after the frame: a digest once per second of game time.</summary>
    public void AfterFrame(GameHost host)
    {
        if (Math.Floor(_seconds) <= Math.Floor(_lastDigestSeconds)) return;
        _lastDigestSeconds = _seconds;
        Digest(host);
    }

    private double _lastDigestSeconds;

    /// <summary>Closes the file with a digest of the last frame and its end line; safe to call more than once.</summary>
    /// <param name="host">The host whose state ends the file; null when the run broke off and its state is gone.</param>
    public ReplayDigest? Finish(GameHost? host)
    {
        if (_finished) return null;
        _finished = true;
        ReplayDigest? last = null;
        try
        {
            if (host is not null && _writer.Frame > 0 && _digestedFrame != _writer.Frame) last = Digest(host);
            else if (host is not null && _writer.Frame > 0) last = GameDigest.Of(host);
            _writer.End();
            Log.Info($"Run recorded to {System.IO.Path.GetFullPath(Path)}: {_writer.Frame.ToString(CultureInfo.InvariantCulture)} frames; final digest {last?.ToString() ?? "(none)"}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The recording '{Path}' could not be finished: {e.Message}");
        }
        return last;
    }

    private ReplayDigest Digest(GameHost host)
    {
        var d = GameDigest.Of(host);
        _writer.Digest(d);
        _digestedFrame = d.Frame;
        return d;
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Warning($"The recording '{Path}' could not be closed: {e.Message}");
        }
    }
}

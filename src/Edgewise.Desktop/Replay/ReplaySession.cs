using System.Globalization;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Replay;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;

namespace Edgewise.Desktop.Replay;

/// <summary>
/// Plays a replay file again: the seed and options it was made with, its store values in memory (the player's
/// own store is never opened), the recorded answers of the outside services, and each frame's time step and
/// input. After every frame that carries a digest, the state is compared; the first difference ends the replay.
/// </summary>
internal sealed class ReplaySession
{
    private readonly Dictionary<int, ReplayDigest> _digests = new();
    private int _frame;

    private ReplaySession(string path, ReplayFile file)
    {
        Path = path;
        File = file;
        foreach (var d in file.Digests) _digests[d.Frame] = d;
        Answers = new ReplayAnswers(file, () => _frame);
        Input = new ReplayInput(file);
        Store = new ReplaySaveStore(file.Store);
        Ads = new ReplayAdService(file, Answers, () => _frame);
        Network = new ReplayNetworkReport(Answers);
    }

    public string Path { get; }

    public ReplayFile File { get; }

    public ReplayAnswers Answers { get; }

    public ReplayInput Input { get; }

    public ISaveStore Store { get; }

    public IAdService Ads { get; }

    public INetworkReport Network { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame => _frame;

    public bool Done => _frame >= File.Frames.Count;

    /// <summary>The last digest compared and found equal.</summary>
    public ReplayDigest? LastMatched { get; private set; }

    /// <summary>Reads and checks the file; a message in plain words when it cannot be played.</summary>
    public static ReplaySession? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > ReplayFile.MaxBytes)
            {
                problem = $"the replay '{path}' is {info.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a recording of this game can be.";
                return null;
            }
            var file = ReplayFile.Parse(System.IO.File.ReadAllText(path));
            // The options go back on the command line's own checks: a file may not ask for what the command line would refuse.
            if (file.Option("lang") is { Length: > 0 } lang && lang is not ("en" or "zh" or "ja"))
            {
                problem = $"the replay '{path}' cannot be played: its language '{lang}' is not en, zh or ja.";
                return null;
            }
            if (file.Option("ads") is { Length: > 0 } ads && (!Enum.TryParse<AdsMode>(ads, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || ads.All(char.IsAsciiDigit)))
            {
                problem = $"the replay '{path}' cannot be played: its ads answer '{ads}' is not finish, skip, fail or none.";
                return null;
            }
            return new ReplaySession(path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the replay '{path}' cannot be read: {e.Message}";
        }
        catch (ReplayFormatException e)
        {
            problem = $"the replay '{path}' cannot be played: {e.Message}";
        }
        return null;
    }

    /// <summary>The command line's options with everything the recorded run started with put back.</summary>
    public LaunchOptions Apply(LaunchOptions o)
    {
        var scene = File.Option("scene");
        var lang = File.Option("lang");
        var ads = File.Option("ads");
        return o with
        {
            Seed = File.Seed,
            StartScene = string.IsNullOrEmpty(scene) ? null : scene,
            Language = string.IsNullOrEmpty(lang) ? null : lang,
            Offline = File.Option("offline") == "1",
            Ads = Enum.TryParse<AdsMode>(ads, ignoreCase: true, out var mode) ? mode : null,
            Debug = File.Option("debug") == "1",
            WindowWidth = File.ScreenWidth,
            WindowHeight = File.ScreenHeight,
        };
    }

    /// <summary>The next frame's time step (the caller runs that frame next).</summary>
    public float NextSeconds()
    {
        var seconds = File.Frames[_frame].Seconds;
        _frame++;
        return seconds;
    }

    /// <summary>After the frame: null while the state matches the recording, else which frame and what differed.</summary>
    public string? Check(GameHost host)
    {
        if (!_digests.TryGetValue(_frame, out var recorded)) return null;
        var now = GameDigest.Of(host);
        if (ReplayDigest.Differences(recorded, now) is { } what)
        {
            return $"the replay drifted at frame {_frame.ToString(CultureInfo.InvariantCulture)} " +
                   $"({host.Time.UnscaledTime.ToString("0.00", CultureInfo.InvariantCulture)} s): {what}.";
        }
        LastMatched = now;
        return null;
    }
}

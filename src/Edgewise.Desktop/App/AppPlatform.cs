using Edgewise.Desktop.Cli;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.App;

/// <summary>The outside pieces a run hands the engine: they differ between a window and a headless run.</summary>
internal sealed class AppPlatform : IDisposable
{
    public required IAudioBackend Audio { get; init; }

    public required IScreenshotService Screenshots { get; init; }

    public required IBrowser Browser { get; init; }

    public required INetworkReport Network { get; init; }

    public required ISaveStore SaveStore { get; init; }

    /// <summary>The ad service; a scripted one that finishes every video unless a run sets another.</summary>
    public IAdService Ads { get; init; } = new ScriptedAdService();

    /// <summary>Where the analytics and attribution clients write; in memory unless a run opens the file beside the saves.</summary>
    public IEventLog EventLog { get; init; } = new MemoryEventLog(() => DateTimeOffset.UtcNow);

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The network report the desktop uses: the machine's interfaces, or none with --offline.</summary>
    public static INetworkReport NetworkFor(bool offline) => new SystemNetworkReport { ForceOffline = offline };

    /// <summary>The scripted ad service that --ads asks for; null when the run shows the sponsor break.</summary>
    public static ScriptedAdService? ScriptedAdsFor(AdsMode? mode) => mode switch
    {
        AdsMode.Finish => new ScriptedAdService { DefaultResult = AdResult.Finished },
        AdsMode.Skip => new ScriptedAdService { DefaultResult = AdResult.Skipped },
        AdsMode.Fail => new ScriptedAdService { DefaultResult = AdResult.Failed },
        AdsMode.None => new ScriptedAdService { Ready = false },
        _ => null,
    };

    public void Dispose()
    {
        Audio.Dispose();
        (Network as IDisposable)?.Dispose();
        (SaveStore as IDisposable)?.Dispose();
        (EventLog as IDisposable)?.Dispose();
    }
}

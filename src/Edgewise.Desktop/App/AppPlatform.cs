using Edgewise.Engine.Audio;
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

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The network report the desktop uses: the machine's interfaces, or none with --offline.</summary>
    public static INetworkReport NetworkFor(bool offline) => new SystemNetworkReport { ForceOffline = offline };

    public void Dispose()
    {
        Audio.Dispose();
        (Network as IDisposable)?.Dispose();
        (SaveStore as IDisposable)?.Dispose();
    }
}

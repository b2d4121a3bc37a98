/*
 * Wraps a headless host with an in-memory store, recording haptics, a scripted network and a
 * captured log. Tests create it, act on the host, step frames through Headless, and must dispose
 * it to end the log capture.
 */
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Services;

/// <summary>A headless host with the services the game's shared helpers reach for, and the log captured.</summary>
internal sealed class GameTestHost : IDisposable
{
    private readonly ThreadScoped<ILogger>.Scope _capture;

    public GameTestHost(int seed = 1, ISaveStore? store = null)
    {
        // Capture begins before the host exists and ends after it is disposed, so lines logged
        // while it is built or torn down are kept too.
        _capture = Log.CaptureOnThisThread(Log_);
        Headless = new HeadlessHost(seed);
        Store = store ?? new MemorySaveStore();
        Headless.Host.Services.Set(Store);
        Headless.Host.Services.Set<IHaptics>(Haptics);
        Headless.Host.Services.Set<INetworkReport>(Network);
    }

    public HeadlessHost Headless { get; }

    public Engine.Scene.GameHost Host => Headless.Host;

    public ISaveStore Store { get; }

    public RecordingHaptics Haptics { get; } = new();

    public ScriptedNetworkReport Network { get; } = new();

    public MemoryLogger Log_ { get; } = new();

    /// <summary>
    /// Builds a new list on each read, so a list held earlier does not grow.
    /// </summary>
    public List<string> InfoLines => Log_.Messages(LogLevel.Information).ToList();

    public void Dispose()
    {
        Headless.Dispose();
        _capture.Dispose();
    }
}

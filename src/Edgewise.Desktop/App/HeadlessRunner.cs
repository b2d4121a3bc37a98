using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.App;

/// <summary>Runs the real game loop with no window, sound or GPU: a fixed 1/60 s per frame, errors fatal.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameApp app, TextWriter error)
    {
        var o = app.Options;
        using var headless = new HeadlessHost(app.Seed, 1f / 60f);
        var host = headless.Host;
        host.Screen.Width = o.WindowWidth;
        host.Screen.Height = o.WindowHeight;
        using var platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: false),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(o.Offline),
            SaveStore = SaveStoreFactory.Open(app.Paths.SaveDirectory),
            Ads = AppPlatform.ScriptedAdsFor(o.Ads) ?? (Engine.Outside.IAdService)new Engine.Outside.SponsorBreakAdService(),
            EventLog = Engine.Outside.SqliteEventLog.Open(app.Paths.SaveDirectory, () => DateTimeOffset.UtcNow),
        };
        app.Configure(host, platform);
        if (o.Autoplay) return AutoplayRunner.Run(app, headless, platform, error);
        var shake = new HapticShake();
        platform.Haptics.Pulsed += shake.Pulse;
        var cameras = new List<Engine.Cameras.VirtualCamera>();
        if (app.ReadInputScript() is { } script) Input.InputScript.Parse(script, headless.Input);
        var frame = 0;
        try
        {
            host.Scenes.LoadScene(app.StartScene);
            var breaks = platform.Ads as Engine.Outside.SponsorBreakAdService;
            for (frame = 1; frame <= o.Frames; frame++)
            {
                // With no window nobody can close a sponsor break: it plays to its end while the game is held.
                breaks?.Advance(headless.Clock.Seconds);
                if (breaks?.IsShowing == true) continue;
                ShakeCameras(host, shake, cameras, headless.Clock.Seconds);
                headless.Step();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error in frame {frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}", e);
            error.WriteLine($"edgewise: the game stopped on an unhandled error in frame {frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        Log.Info($"Headless run finished: {o.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)} frames, scene {host.Scenes.ActiveScene.Name}.");
        return 0;
    }

    /// <summary>Puts this frame's haptic shake on the scene's virtual cameras (before the frame, which applies it).</summary>
    internal static void ShakeCameras(Engine.Scene.GameHost host, HapticShake shake, List<Engine.Cameras.VirtualCamera> buffer, float dt)
    {
        buffer.Clear();
        host.Scenes.ActiveScene.FindComponents(buffer);
        host.Scenes.PersistentScene.FindComponents(buffer);
        shake.Apply(buffer, dt);
    }
}

using Edgewise.Desktop.Platform;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;

namespace Edgewise.Desktop.App;

/// <summary>Runs the real game loop with no window, sound or GPU: a fixed 1/60 s per frame, errors fatal.</summary>
internal static class HeadlessRunner
{
    public static int Run(GameApp app, TextWriter error)
    {
        var o = app.Options;
        var replay = app.Replay;
        using var headless = new HeadlessHost(app.Seed, 1f / 60f);
        var host = headless.Host;
        // A replay goes on past an error in a component as a window does (the frames recorded in a window did).
        if (replay is not null) host.RethrowHookErrors = false;
        host.Screen.Width = o.WindowWidth;
        host.Screen.Height = o.WindowHeight;
        using var recording = app.StartRecording(host.Screen.Width, host.Screen.Height);
        using var platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: false),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(o.Offline),
            SaveStore = app.OpenSaveStore(),
            Ads = AppPlatform.ScriptedAdsFor(o.Ads) ?? (Engine.Outside.IAdService)new Engine.Outside.SponsorBreakAdService(),
            EventLog = app.OpenEventLog(),
        };
        app.Configure(host, platform);
        if (o.Autoplay) return AutoplayRunner.Run(app, headless, platform, error);
        var shake = new HapticShake();
        platform.Haptics.Pulsed += shake.Pulse;
        var cameras = new List<Engine.Cameras.VirtualCamera>();
        if (replay is not null) host.InputSource = replay.Input;
        else if (app.ReadInputScript() is { } script) Input.InputScript.Parse(script, headless.Input);
        if (recording is not null) host.InputSource = recording.Wrap(host.InputSource!);
        var frame = 0;
        var total = replay?.File.Frames.Count ?? o.Frames;
        try
        {
            host.Scenes.LoadScene(app.StartScene);
            var breaks = replay is null ? platform.Ads as Engine.Outside.SponsorBreakAdService : null;
            for (frame = 1; frame <= total; frame++)
            {
                // With no window nobody can close a sponsor break: it plays to its end while the game is held.
                breaks?.Advance(headless.Clock.Seconds);
                if (breaks?.IsShowing == true) continue;
                var dt = replay?.NextSeconds() ?? headless.Clock.Seconds;
                ShakeCameras(host, shake, cameras, dt);
                recording?.BeforeFrame(dt);
                host.Frame(dt);
                recording?.AfterFrame(host);
                if (replay?.Check(host) is { } drift)
                {
                    Log.Error($"Replay {replay.Path}: {drift}");
                    error.WriteLine($"edgewise: {drift}");
                    return Cli.CommandLine.ReplayDrift;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error in frame {frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}", e);
            error.WriteLine($"edgewise: the game stopped on an unhandled error in frame {frame.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            recording?.Finish(host);
        }
        if (recording is not null && !recording.Close(host, o.Record is not null, error)) return Cli.CommandLine.RunError;
        if (replay is not null) ReportReplay(replay);
        Log.Info($"Headless run finished: {(replay?.Frame ?? o.Frames).ToString(System.Globalization.CultureInfo.InvariantCulture)} frames, scene {host.Scenes.ActiveScene.Name}.");
        return 0;
    }

    /// <summary>The line that says a replay came out as recorded, with the digest it ended on.</summary>
    internal static void ReportReplay(Replay.ReplaySession replay) =>
        Log.Info($"Replay {replay.Path} played {replay.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture)} frames and matched all {replay.File.Digests.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)} digests; final digest {replay.LastMatched?.ToString() ?? "(none)"}");

    /// <summary>Puts this frame's haptic shake on the scene's virtual cameras (before the frame, which applies it).</summary>
    internal static void ShakeCameras(Engine.Scene.GameHost host, HapticShake shake, List<Engine.Cameras.VirtualCamera> buffer, float dt)
    {
        buffer.Clear();
        host.Scenes.ActiveScene.FindComponents(buffer);
        host.Scenes.PersistentScene.FindComponents(buffer);
        shake.Apply(buffer, dt);
    }
}

using Edgewise.Desktop.Cli;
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
        using var headless = new HeadlessHost(app.Seed, 1f / 60f);
        var host = headless.Host;
        host.Screen.Width = o.WindowWidth;
        host.Screen.Height = o.WindowHeight;
        app.Configure(host, new SilentAudioBackend(), new ScreenshotQueue(DataFolders.Screenshots(o.DataDirectory), hasWindow: false), new RecordingBrowser());
        if (o.InputScript is not null) Input.InputScript.Parse(File.ReadAllText(o.InputScript), headless.Input);
        var frame = 0;
        try
        {
            host.Scenes.LoadScene(app.StartScene);
            for (frame = 1; frame <= o.Frames; frame++) headless.Step();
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
}

/*
 * Writes start-up times to the log, each measured from the process's start by SinceStart; the
 * window loop calls AfterFrame once a frame is shown, with a count that starts at 1.
 */
using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.App;

/// <summary>Logs how long after the process started the first frame, and each scene's first frame, came on screen.</summary>
internal sealed class StartupLog
{
    private readonly HashSet<string> _scenesSeen = new(StringComparer.Ordinal);

    public static void StartupScreenShown() =>
        Log.Info($"Start-up screen shown {SinceStart().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");

    public void AfterFrame(int frame, GameHost host)
    {
        if (frame == 1) Log.Info($"First frame on screen {SinceStart().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");
        // Add returns false for a name already in the set, so a scene loaded again logs nothing;
        // frame 1 logs both lines.
        if (_scenesSeen.Add(host.Scenes.ActiveScene.Name))
        {
            Log.Info($"First frame of {host.Scenes.ActiveScene.Name} on screen {SinceStart().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");
        }
    }

    public static double SinceStart()
    {
        using var me = Process.GetCurrentProcess();
        // Both are local wall-clock times, so they subtract directly: 10:00:00.000 to 10:00:01.250
        // gives 1250.
        return (DateTime.Now - me.StartTime).TotalMilliseconds;
    }
}

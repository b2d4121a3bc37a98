using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Edgewise.WindowBench;

/// <summary>The least a Raylib-cs program does before something is on screen: open the window, clear one frame.</summary>
internal static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-window first frame {SinceStart():0} ms"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds since this process started, as the game's own start-up log line counts them.</summary>
    public static double SinceStart()
    {
        using var me = Process.GetCurrentProcess();
        return (DateTime.Now - me.StartTime).TotalMilliseconds;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Edgewise.Desktop.App;

/// <summary>
/// Where the start goes: with EDGEWISE_STARTUP_TRACE=1 in the environment, each step of the start-up notes the
/// milliseconds since the process started (and the thread it ran on), and the whole list goes to standard error
/// after the launch scene's first frame. Then each scene's first frames, and any later frame that takes longer than
/// a 60 Hz frame, are told as they happen. Off, a mark costs one flag test.
/// </summary>
internal static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("EDGEWISE_STARTUP_TRACE") == "1";
    private static readonly List<(double Ms, string Step, int Thread)> Marks = new();
    private static readonly DateTime ProcessStart = On ? StartTime() : default;
    private static bool _written;

    public static bool Enabled => On;

    /// <summary>Notes that <paramref name="step"/> has just finished.</summary>
    public static void Mark(string step)
    {
        if (!On) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        lock (Marks) Marks.Add((ms, step, Environment.CurrentManagedThreadId));
    }

    /// <summary>Notes that <paramref name="step"/>, which made <paramref name="value"/>, has just finished.</summary>
    public static T After<T>(T value, string step)
    {
        Mark(step);
        return value;
    }

    /// <summary>Writes the marks once, in time order, each with the time since the mark before it.</summary>
    public static void Write(TextWriter to)
    {
        if (!On || _written) return;
        _written = true;
        var text = new StringBuilder("start-up trace (ms since the process started, +ms since the mark before, thread):\n");
        lock (Marks)
        {
            var previous = 0.0;
            foreach (var (ms, step, thread) in Marks.OrderBy(m => m.Ms))
            {
                text.Append(CultureInfo.InvariantCulture, $"  {ms,7:0.0}  +{ms - previous,6:0.0}  t{thread,-3} {step}\n");
                previous = ms;
            }
        }
        to.Write(text.ToString());
    }

    /// <summary>
    /// After each frame: the first frames of every scene, and every later frame whose work (update and drawing, not
    /// the wait for the display) passes a 60 Hz frame, go to <paramref name="to"/> as they happen.
    /// </summary>
    public static void Frame(string scene, double updateMs, double drawMs, TextWriter to)
    {
        if (!On) return;
        if (scene != _scene)
        {
            _scene = scene;
            _sceneFrame = 0;
        }
        _sceneFrame++;
        if (_sceneFrame > FirstFramesShown && updateMs + drawMs <= FrameBudgetMs) return;
        to.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame trace: {scene} frame {_sceneFrame}{(_sceneFrame == 1 ? " (its build ran in this frame's update)" : "")}: update {updateMs:0.0} ms, drawing {drawMs:0.0} ms{(updateMs + drawMs > FrameBudgetMs ? " -- over a frame" : "")}"));
    }

    private const int FirstFramesShown = 5;
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private static string? _scene;
    private static int _sceneFrame;

    private static DateTime StartTime()
    {
        using var me = Process.GetCurrentProcess();
        return me.StartTime;
    }
}

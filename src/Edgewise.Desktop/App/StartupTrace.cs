using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Edgewise.Desktop.App;

/// <summary>
/// Where the start goes: with EDGEWISE_STARTUP_TRACE=1 in the environment, each step of the start-up notes the
/// milliseconds since the process started (and the thread it ran on), and the whole list goes to standard error
/// after the launch scene's first frame. Off, a mark costs one flag test.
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

    private static DateTime StartTime()
    {
        using var me = Process.GetCurrentProcess();
        return me.StartTime;
    }
}

using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Outside;

namespace Edgewise.Bench.Outside;

/// <summary>
/// Appends to the event log on a real file, the way a won level reports its event on the main thread: the first
/// append of a fresh launch, then appends with the log full (each one also drops the oldest row). Reports the open,
/// the first append and the median, p99 and worst append (the fold-back at each scene load is not timed).
/// Usage: event-log [appends=3000] [--dir FOLDER]
/// </summary>
public sealed class EventLogHarness : IHarness
{
    public string Name => "event-log";

    public void Run(string[] args)
    {
        var appends = 3000;
        string? dir = null;
        for (var a = 0; a < args.Length; a++)
        {
            if (args[a] == "--dir" && a + 1 < args.Length) dir = args[++a];
            else appends = int.Parse(args[a], CultureInfo.InvariantCulture);
        }
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "edgewise-bench-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Fill the log to its capacity in an earlier "launch", so every measured append trims.
            using (var fill = (SqliteEventLog)SqliteEventLog.Open(folder, () => DateTimeOffset.UnixEpoch))
            {
                for (var i = 0; i < EventLogLimits.DefaultCapacity; i++) fill.Append("analytics", "fill");
            }
            var open = Stopwatch.GetTimestamp();
            using var log = (SqliteEventLog)SqliteEventLog.Open(folder, () => DateTimeOffset.UnixEpoch);
            var openMs = Stopwatch.GetElapsedTime(open).TotalMilliseconds;
            var times = new double[appends];
            for (var i = 0; i < appends; i++)
            {
                // A level takes a scene load, where the game folds the log back: one here per ten events.
                if (i > 0 && i % 10 == 0) log.Checkpoint();
                var t0 = Stopwatch.GetTimestamp();
                log.Append("analytics", (i % 999 + 1).ToString("000", CultureInfo.InvariantCulture));
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var first = times[0];
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"event-log: {appends} appends to a full log ({log.CountRows()} rows kept) in {folder}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"open {openMs:F2} ms  first append {first:F3} ms  median {times[appends / 2]:F3} ms  p99 {times[(int)(appends * 0.99)]:F3} ms  p99.9 {times[(int)(appends * 0.999)]:F3} ms  max {times[^1]:F3} ms  over 2 ms: {times.Count(t => t > 2.0)}"));
            Console.WriteLine(times[(int)(appends * 0.99)] < 2.0 ? "target (p99 append < 2 ms, an eighth of a frame): met" : "target (p99 append < 2 ms): MISSED");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Storage;

namespace Edgewise.Bench.Storage;

/// <summary>
/// 20,000 saves in a row against a real store file, as coins flying home save one by one, with the store's log folded
/// back only at a scene load (every 2,000 saves here, timed apart). Every save must stay under 1 ms: the worst save is
/// the stall a player would feel. Then a child process saves a count in a loop and is killed at a random moment,
/// again and again: the store must always hold at least the last count the child had been told was saved.
/// Usage: save-stall [saves=20000] [kills=20] [--dir FOLDER]
/// </summary>
public sealed class SaveStallHarness : IHarness
{
    private const int SavesPerScene = 2000;
    private const double TargetMs = 1.0;

    public string Name => "save-stall";

    public void Run(string[] args)
    {
        if (args is ["--child", var childFolder])
        {
            Child(childFolder);
            return;
        }
        var saves = 20000;
        var kills = 20;
        string? dir = null;
        var numbers = new List<int>();
        for (var a = 0; a < args.Length; a++)
        {
            if (args[a] == "--dir" && a + 1 < args.Length) dir = args[++a];
            else numbers.Add(int.Parse(args[a], CultureInfo.InvariantCulture));
        }
        if (numbers.Count > 0) saves = numbers[0];
        if (numbers.Count > 1) kills = numbers[1];
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "edgewise-stall-" + Guid.NewGuid().ToString("N"));
        try
        {
            var worst = Burst(Path.Combine(folder, "burst"), saves);
            var lost = Kills(Path.Combine(folder, "kills"), kills);
            Console.WriteLine(worst < TargetMs ? $"target (every save < {TargetMs} ms): met" : $"target (every save < {TargetMs} ms): MISSED");
            Console.WriteLine(lost == 0 ? "target (nothing lost on a kill): met" : $"target (nothing lost on a kill): MISSED ({lost} kills lost a save)");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static double Burst(string folder, int saves)
    {
        var store = SaveStoreFactory.Open(folder);
        if (!store.IsPersistent) throw new InvalidOperationException($"No file store could be opened in {folder}.");
        using var disposable = (IDisposable)store;
        var times = new double[saves];
        var checkpoints = new List<double>();
        for (var i = 0; i < saves; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            store.Save("CoinNum", i * 1f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if ((i + 1) % SavesPerScene == 0)
            {
                var c0 = Stopwatch.GetTimestamp();
                store.Checkpoint();
                checkpoints.Add(Stopwatch.GetElapsedTime(c0).TotalMilliseconds);
            }
        }
        var first = times[0];
        var worstIndex = Array.IndexOf(times, times.Max());
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        checkpoints.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save-stall: {saves} saves, log folded back every {SavesPerScene} (at a scene load)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per save (ms): first {first:F4}  median {Pct(sorted, 50):F4}  p99 {Pct(sorted, 99):F4}  p99.9 {Pct(sorted, 99.9):F4}  max {sorted[^1]:F4} (save #{worstIndex + 1})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"over 1 ms: {sorted.Count(t => t >= TargetMs)}; checkpoint at a scene load (ms): median {checkpoints[checkpoints.Count / 2]:F3}  max {checkpoints[^1]:F3}"));
        Control(saves, Pct(sorted, 50));
        ControlAfterFlush(folder, checkpoints.Count, Pct(sorted, 50));
        // The first saves after each fold, where a stall would come from the fold itself.
        var afterFold = Enumerable.Range(1, Math.Max(0, (saves - 1) / SavesPerScene)).Select(c => times[c * SavesPerScene]).Order().ToArray();
        if (afterFold.Length > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first save after each fold (ms): median {afterFold[afterFold.Length / 2]:F3}  max {afterFold[^1]:F3}"));
        }
        return sorted[^1];
    }

    /// <summary>
    /// The machine's own stalls, for comparison: as many stretches of plain arithmetic, each as long as a median save,
    /// timed the same way. On a loaded machine a thread loses its processor for milliseconds now and then, save or no
    /// save; a save slower than 1 ms counts against the store only when this shows no such stalls.
    /// </summary>
    private static void Control(int count, double medianMs)
    {
        var spin = (long)(medianMs / 1000.0 * Stopwatch.Frequency);
        var times = new double[count];
        var sink = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            while (Stopwatch.GetTimestamp() - t0 < spin) sink += Math.Sqrt(i + sink % 7);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"control (plain arithmetic, {count} stretches of {medianMs:F4} ms): over 1 ms {times.Count(t => t >= TargetMs)}, max {times[^1]:F3} ms; load average {load} on {Environment.ProcessorCount} processors{(sink < 0 ? "" : "")}"));
    }

    private static int Kills(string folder, int kills)
    {
        var lost = 0;
        var random = new Random(15);
        var self = Environment.ProcessPath!;
        var dll = typeof(SaveStallHarness).Assembly.Location;
        for (var k = 0; k < kills; k++)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith(Path.GetFileNameWithoutExtension(dll), StringComparison.Ordinal)) start.ArgumentList.Add(dll);
            foreach (var a in new[] { "save-stall", "--child", folder }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            var acknowledged = -1;
            var until = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (0.3 + random.NextDouble() * 0.7));
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
                if (Stopwatch.GetTimestamp() >= until) break;
            }
            child.Kill();
            child.WaitForExit();
            using var store = (SqliteSaveStore)SaveStoreFactory.Open(folder);
            var kept = store.Load("Count", -1);
            if (kept < acknowledged) lost++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill {k + 1}: acknowledged {acknowledged}, store holds {kept}"));
        }
        return lost;
    }

    /// <summary>Saves an ever larger count and says so after each save has returned, until it is killed.</summary>
    private static void Child(string folder)
    {
        var store = SaveStoreFactory.Open(folder);
        var n = store.Load("Count", 0);
        var output = Console.Out;
        while (true)
        {
            // Every save of a scene's worth in a burst, and the fold at its end, so a kill can land inside either.
            store.Save("Count", ++n);
            if (n % 500 == 0) store.Checkpoint();
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    /// <summary>
    /// The same stretch of arithmetic right after a write flushed to disk, as a fold ends: a thread that waited on the
    /// disk may wait again for a processor on a loaded machine, which is the machine's stall and not the store's.
    /// </summary>
    private static void ControlAfterFlush(string folder, int count, double medianMs)
    {
        var spin = (long)(medianMs / 1000.0 * Stopwatch.Frequency);
        var times = new double[count];
        var block = new byte[64 * 1024];
        using var scratch = new FileStream(Path.Combine(folder, "flush-control"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        var sink = 0.0;
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < 16; k++) scratch.Write(block);
            scratch.Flush(flushToDisk: true);
            var t0 = Stopwatch.GetTimestamp();
            while (Stopwatch.GetTimestamp() - t0 < spin) sink += Math.Sqrt(i + sink % 7);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"control after a flush to disk ({count} times): median {times[count / 2]:F3} ms, max {times[^1]:F3} ms{(sink < 0 ? "" : "")}"));
    }

    private static double Pct(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
}

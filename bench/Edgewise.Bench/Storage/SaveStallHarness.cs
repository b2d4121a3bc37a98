using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Storage;

namespace Edgewise.Bench.Storage;

/// <summary>
/// 20,000 saves in a row against a real store file, as coins flying home save one by one, with the store's log folded
/// back only at a scene load (every 2,000 saves here, timed apart). Every save must stay under 1 ms: the worst save is
/// the stall a player would feel. Each run is a process of its own (first saves included); the verdict takes the
/// worst of the runs. Then a child process saves four values in a loop, folding now and then, and is killed at a random
/// moment, again and again: after each kill the store must open clean (no damaged file set aside, SQLite's integrity
/// check passes) and hold at least the last values the child had been told were saved.
/// --why asks the kernel, around each save (outside its timing), what happened to the thread during a save of 0.5 ms
/// or more: preempted, blocked, page faults (Linux; the extra system calls change the timings a little).
/// Usage: save-stall [saves=20000] [kills=40] [--runs 3] [--why] [--dir FOLDER]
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
        var kills = 40;
        var runs = 3;
        string? dir = null;
        var burstOnly = false;
        var explain = false;
        var numbers = new List<int>();
        for (var a = 0; a < args.Length; a++)
        {
            if (args[a] == "--dir" && a + 1 < args.Length) dir = args[++a];
            else if (args[a] == "--runs" && a + 1 < args.Length) runs = int.Parse(args[++a], CultureInfo.InvariantCulture);
            else if (args[a] == "--burst") burstOnly = true;
            else if (args[a] == "--why") explain = true;
            else numbers.Add(int.Parse(args[a], CultureInfo.InvariantCulture));
        }
        if (numbers.Count > 0) saves = numbers[0];
        if (numbers.Count > 1) kills = numbers[1];
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "edgewise-stall-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (burstOnly)
            {
                // One run, in this process: the parent reads the last line.
                var r = Burst(Path.Combine(folder, "burst"), saves, explain);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {r.Worst} {r.P99} {r.Median}"));
                return;
            }
            var results = new List<(double Worst, double P99, double Median)>();
            for (var run = 1; run <= runs; run++)
            {
                Console.WriteLine($"--- run {run} of {runs} (a process of its own) ---");
                var output = RunSelf(["save-stall", "--burst", saves.ToString(CultureInfo.InvariantCulture), "--dir", folder, .. explain ? new[] { "--why" } : []]);
                var last = output.Last(l => l.StartsWith("RESULT ", StringComparison.Ordinal)).Split(' ');
                foreach (var line in output.Where(l => !l.StartsWith("RESULT ", StringComparison.Ordinal))) Console.WriteLine(line);
                results.Add((double.Parse(last[1], CultureInfo.InvariantCulture), double.Parse(last[2], CultureInfo.InvariantCulture),
                    double.Parse(last[3], CultureInfo.InvariantCulture)));
            }
            var lost = Kills(Path.Combine(folder, "kills"), kills);
            var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            Console.WriteLine();
            for (var run = 0; run < results.Count; run++)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run + 1}: worst {results[run].Worst:F3} ms  p99 {results[run].P99:F4} ms  median {results[run].Median:F4} ms"));
            }
            var worst = results.Max(r => r.Worst);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verdict: worst save of {results.Count} runs of {saves} is {worst:F3} ms (spread {results.Min(r => r.Worst):F3}-{worst:F3}): " +
                $"{(worst < TargetMs ? "MET" : "MISSED")} (target: every save under {TargetMs} ms); load average {load}"));
            Console.WriteLine(lost.Count == 0
                ? $"verdict: nothing lost in {kills} kills, every store opened clean: MET"
                : $"verdict: {lost.Count} of {kills} kills lost a save or left a damaged store: MISSED ({string.Join("; ", lost)})");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static List<string> RunSelf(string[] arguments)
    {
        using var child = Process.Start(SelfStart(arguments))!;
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null) lines.Add(line);
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"save-stall run failed ({child.ExitCode}): {string.Join('\n', lines)}");
        return lines;
    }

    private static ProcessStartInfo SelfStart(string[] arguments)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(SaveStallHarness).Assembly.Location;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!self.EndsWith(Path.GetFileNameWithoutExtension(dll), StringComparison.Ordinal)) start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    private static (double Worst, double P99, double Median) Burst(string folder, int saves, bool explain)
    {
        var store = SaveStoreFactory.Open(folder);
        if (!store.IsPersistent) throw new InvalidOperationException($"No file store could be opened in {folder}.");
        using var disposable = (IDisposable)store;
        var times = new double[saves];
        var checkpoints = new List<double>();
        long allocated = 0;
        var why = new List<string>();
        for (var i = 0; i < saves; i++)
        {
            var before = default(ThreadUsage);
            if (explain) ThreadUsage.Read(out before);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            store.Save("CoinNum", i * 1f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (explain && times[i] >= 0.5)
            {
                ThreadUsage.Read(out var after);
                why.Add(string.Create(CultureInfo.InvariantCulture,
                    $"#{i + 1} {times[i]:F3} ms: preempted {after.Involuntary - before.Involuntary}, blocked {after.Voluntary - before.Voluntary}, " +
                    $"page faults {after.MinorFaults - before.MinorFaults} minor / {after.MajorFaults - before.MajorFaults} major"));
            }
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
            $"over 1 ms: {sorted.Count(t => t >= TargetMs)}; checkpoint at a scene load (ms; saves taken in, the store's thread folds): median {checkpoints[checkpoints.Count / 2]:F3}  max {checkpoints[^1]:F3}"));
        Console.WriteLine($"saves that waited on the file (journal full or missing): {((SqliteSaveStore)store).DirectSaves}; " +
                          $"allocated on the saving thread: {allocated / (double)saves:F1} B a save");
        Control(saves, Pct(sorted, 50));
        // The first saves after each fold, where a stall would come from the fold itself.
        var afterFold = Enumerable.Range(1, Math.Max(0, (saves - 1) / SavesPerScene)).Select(c => times[c * SavesPerScene]).Order().ToArray();
        if (afterFold.Length > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first save after each fold (ms): median {afterFold[afterFold.Length / 2]:F3}  max {afterFold[^1]:F3}"));
        }
        foreach (var line in why) Console.WriteLine("slow save " + line);
        return (sorted[^1], Pct(sorted, 99), Pct(sorted, 50));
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

    private static List<string> Kills(string folder, int kills)
    {
        var lost = new List<string>();
        var random = new Random(15);
        var storePath = Path.Combine(folder, SaveStoreFactory.FileName);
        for (var k = 0; k < kills; k++)
        {
            using var child = Process.Start(SelfStart(["save-stall", "--child", folder]))!;
            var acknowledged = -1;
            // Anywhere from inside the child's start (its store opening, a journal being taken in) to deep in a burst.
            var until = Stopwatch.GetTimestamp() + (long)(Stopwatch.Frequency * (0.05 + random.NextDouble() * 0.95));
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
                if (Stopwatch.GetTimestamp() >= until) break;
            }
            child.Kill();
            child.WaitForExit();
            // What the child had written before it died is still in the pipe: the last whole line is the last round
            // whose four saves had all returned. (A line cut short by the kill reads smaller, never larger.)
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (int.TryParse(line, CultureInfo.InvariantCulture, out var n) && n > acknowledged) acknowledged = n;
            }
            // Saves the killed child had made but its store had not yet taken into the file: the next open takes them in.
            var journal = SaveJournal.ReadFile(storePath + SaveJournal.Suffix).Count;
            string verdict;
            var store = SaveStoreFactory.Open(folder);
            try
            {
                var kept = (Count: store.Load("Count", -1), Float: store.Load("CountF", -1f), Text: store.Load("CountS", ""), Odd: store.Load("Odd", false));
                var text = int.TryParse(kept.Text, CultureInfo.InvariantCulture, out var t) ? t : -1;
                var problems = new List<string>();
                if (store is not SqliteSaveStore) problems.Add("the store did not open as a file");
                if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0) problems.Add("a damaged file was set aside");
                if (kept.Count < acknowledged || kept.Float < acknowledged || text < acknowledged) problems.Add($"lost saves (acknowledged {acknowledged})");
                // The four values of one round go one after another, so a kill can split a round, but only by one.
                if (!(kept.Count >= kept.Float && kept.Float >= text && text >= kept.Count - 1)) problems.Add("the four values are out of order (an older save came back)");
                verdict = problems.Count == 0 ? "ok" : string.Join(", ", problems);
                if (problems.Count > 0) lost.Add($"kill {k + 1}: {verdict}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"kill {k + 1}: acknowledged {acknowledged}, store holds {kept.Count}/{kept.Float}/{kept.Text}/{kept.Odd}, {journal} saves left in the journal: {verdict}"));
            }
            finally
            {
                (store as IDisposable)?.Dispose();
            }
            var integrity = IntegrityOf(storePath);
            if (integrity != "ok")
            {
                lost.Add($"kill {k + 1}: integrity check says {integrity}");
                Console.WriteLine($"kill {k + 1}: integrity check says {integrity}");
            }
        }
        return lost;
    }

    private static string IntegrityOf(string path)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string ?? "(nothing)";
    }

    /// <summary>Saves an ever larger count under four keys and says so after the four saves have returned, until it is killed.</summary>
    private static void Child(string folder)
    {
        var store = SaveStoreFactory.Open(folder);
        var n = store.Load("Count", 0);
        var output = Console.Out;
        while (true)
        {
            // A scene's worth of rounds in a burst, and the fold at its end, so a kill can land inside either.
            n++;
            store.Save("Count", n);
            store.Save("CountF", (float)n);
            store.Save("CountS", n.ToString(CultureInfo.InvariantCulture));
            store.Save("Odd", n % 2 == 1);
            if (n % 500 == 0) store.Checkpoint();
            output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private static double Pct(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>The kernel's counts for this thread (getrusage with RUSAGE_THREAD).</summary>
    private struct ThreadUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros, MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals;
        public long Voluntary, Involuntary;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
        private static extern int GetUsage(int who, out ThreadUsage usage);

        public static void Read(out ThreadUsage usage)
        {
            usage = default;
            if (OperatingSystem.IsLinux()) _ = GetUsage(1, out usage);
        }
    }
}

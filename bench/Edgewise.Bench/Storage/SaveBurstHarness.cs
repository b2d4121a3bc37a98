/*
 * Times bursts of saves against a file store opened in a freshly named folder, and judges the
 * median save against 0.2 ms. Run reads the arguments, hands the folder to Measure and deletes it
 * afterwards, even when measuring throws. Measure runs untimed bursts first, then timed ones in
 * which Burst writes its figures straight into slices of two shared arrays. Those arrays are
 * sorted only after the last burst, because Pct reads a percentile by position.
 */
using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Storage;

namespace Edgewise.Bench.Storage;

/// <summary>
/// Bursts of 40 saves in a row against a real store file, the way a won level writes its counters, coins and weapon
/// states in one frame. Reports the time of each save (median, p90, p99, max) and of whole bursts.
/// Usage: save-burst [bursts=500] [--dir FOLDER]
/// </summary>
public sealed class SaveBurstHarness : IHarness
{
    private const int SavesPerBurst = 40;
    private const int WarmupBursts = 20;

    public string Name => "save-burst";

    public void Run(string[] args)
    {
        var bursts = 500;
        string? dir = null;
        for (var a = 0; a < args.Length; a++)
        {
            if (args[a] == "--dir" && a + 1 < args.Length) dir = args[++a];
            else bursts = int.Parse(args[a], CultureInfo.InvariantCulture);
        }
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "edgewise-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(folder, bursts);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string folder, int bursts)
    {
        var store = SaveStoreFactory.Open(folder);
        // A store held only in memory would give figures that say nothing about a file, so the run
        // stops here instead.
        if (!store.IsPersistent) throw new InvalidOperationException($"No file store could be opened in {folder}.");
        // Disposed when Measure returns or throws, which comes before Run's finally block deletes
        // the folder under it.
        using var disposable = (IDisposable)store;

        // The nulls become empty spans, which Burst takes as the sign to record nothing.
        for (var b = 0; b < WarmupBursts; b++) Burst(store, b, null, null);

        var perSave = new double[bursts * SavesPerBurst];
        var perBurst = new double[bursts];
        // Each burst gets its own 40 slots: burst 3 fills perSave[120] to perSave[159] and
        // perBurst[3].
        for (var b = 0; b < bursts; b++) Burst(store, b, perSave.AsSpan(b * SavesPerBurst, SavesPerBurst), perBurst.AsSpan(b, 1));

        Array.Sort(perSave);
        Array.Sort(perBurst);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save-burst: {bursts} bursts x {SavesPerBurst} saves in {folder}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per save  (ms): median {Pct(perSave, 50):F4}  p90 {Pct(perSave, 90):F4}  p99 {Pct(perSave, 99):F4}  max {perSave[^1]:F4}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per burst (ms): median {Pct(perBurst, 50):F3}  p99 {Pct(perBurst, 99):F3}  max {perBurst[^1]:F3}"));
        Console.WriteLine(Pct(perSave, 50) < 0.2 ? "target (median save < 0.2 ms): met" : "target (median save < 0.2 ms): MISSED");
    }

    private static void Burst(ISaveStore store, int round, Span<double> saves, Span<double> burst)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < SavesPerBurst; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Eight saves of each kind per burst: i = 0, 5, ... 35 write Weapon0State to
            // Weapon7State, while the other four kinds overwrite a single key each.
            switch (i % 5)
            {
                case 0: store.Save("Weapon" + (i / 5) + "State", 1); break;
                case 1: store.Save("CoinNum", round * 10f + i); break;
                case 2: store.Save("Level", round + i); break;
                case 3: store.Save("WatchFuhuoSceneSuccess", (round + i) % 2 == 0); break;
                default: store.Save("Scene", i % 2 == 0 ? "NewWeaponScene" : "FuhuoScene"); break;
            }
            if (!saves.IsEmpty) saves[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        if (!burst.IsEmpty) burst[0] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Nearest rank: for 20,000 values the median is index 9999. The array must be sorted ascending
    /// and hold at least one value.
    /// </summary>
    private static double Pct(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
}

using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Edgewise.Bench.Storage;

/// <summary>
/// The burst of save-stall against a bare SQLite connection set up one way or another (the store's table and upsert,
/// each save its own commit, as the store wrote before its journal), to tell which setting the slow saves come from.
/// 20,000 saves, the log folded every 2,000 unless fold=none; one line per run: median, p99, worst, saves over 1 ms,
/// the first save after each fold, the fold's own time. target=memory saves into an in-memory database instead (no
/// file at all), for what the machine alone costs; gap=sleep:MS or gap=fsync:PAGES pauses (or writes and flushes a
/// scratch file) where the fold would be.
/// Usage: save-lab [fold=restart|passive|truncate|none] [touch=N] [touchsql=update|upsert] [sync=normal|off|full]
///                 [lock=normal|exclusive] [mmap=BYTES] [limit=BYTES] [cache=PAGES] [after=spin:MS|sleep:MS]
///                 [gap=sleep:MS|fsync:PAGES|spin:MS] [target=file|memory] [saves=N] [slow]
/// </summary>
public sealed class SaveLabHarness : IHarness
{
    public string Name => "save-lab";

    public void Run(string[] args)
    {
        // Splits at the first equals sign only, and a bare word such as slow gets an empty value.
        // A key given twice makes ToDictionary throw.
        var o = args.Select(a => a.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        string Get(string k, string d) => o.TryGetValue(k, out var v) ? v : d;
        var fold = Get("fold", "restart");
        var touch = int.Parse(Get("touch", "1"), CultureInfo.InvariantCulture);
        var saves = int.Parse(Get("saves", "20000"), CultureInfo.InvariantCulture);
        var after = Get("after", "none");
        var gap = Get("gap", "none");
        var folder = Path.Combine(Path.GetTempPath(), "edgewise-lab-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, "lab.db"), Pooling = false,
            }.ToString());
            c.Open();
            // Comes before WAL is switched on: SQLite then keeps the log's index in its own memory
            // and needs no shared-memory file.
            if (Get("lock", "normal") == "exclusive") Exec(c, "PRAGMA locking_mode = EXCLUSIVE");
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, $"PRAGMA synchronous = {Get("sync", "normal").ToUpperInvariant()}");
            // Turns off SQLite's own checkpoints, which would otherwise run inside some timed
            // save. The log is then folded only by the explicit checkpoint in the loop, and with
            // fold=none it keeps growing through the run.
            Exec(c, "PRAGMA wal_autocheckpoint = 0");
            if (o.ContainsKey("mmap")) Exec(c, $"PRAGMA mmap_size = {Get("mmap", "0")}");
            if (o.ContainsKey("limit")) Exec(c, $"PRAGMA journal_size_limit = {Get("limit", "-1")}");
            if (o.ContainsKey("cache")) Exec(c, $"PRAGMA cache_size = {Get("cache", "-2000")}");
            Exec(c, "CREATE TABLE IF NOT EXISTS save_values (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value)");
            Exec(c, "INSERT INTO save_values VALUES ('Other', 'int', 1)");
            // Opened on every run but written to only with target=memory. An in-memory database
            // lasts only as long as its connection, so this stays open through the loop.
            using var mem = new SqliteConnection("Data Source=:memory:");
            mem.Open();
            Exec(mem, "CREATE TABLE IF NOT EXISTS save_values (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value)");
            using var up = (Get("target", "file") == "memory" ? mem : c).CreateCommand();
            up.CommandText = "INSERT INTO save_values (key, type, value) VALUES ($key, $type, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var pk = up.Parameters.Add("$key", SqliteType.Text);
            var pt = up.Parameters.Add("$type", SqliteType.Text);
            var pv = up.Parameters.Add("$value", SqliteType.Blob);
            // Compiled once here, so the timed calls don't include parsing the SQL.
            up.Prepare();
            pk.Value = "CoinNum";
            pt.Value = "float";
            // Untimed warm-up: the first call inserts the CoinNum row, and later ones, timed saves
            // included, take the DO UPDATE path.
            for (var w = 0; w < 50; w++)
            {
                pv.Value = (double)w;
                up.ExecuteNonQuery();
            }
            var times = new double[saves];
            var folds = new List<double>();
            var afterFold = new List<double>();
            var gcs = 0;
            var gcAfterFold = 0;
            for (var i = 0; i < saves; i++)
            {
                // The value is boxed here, before the counter and clock are read, so that
                // allocation stays out of the save's time.
                pv.Value = (double)i;
                // Collections of higher generations raise this count too, so a change across the
                // save means some collection ran during it.
                var g0 = GC.CollectionCount(0);
                var t0 = Stopwatch.GetTimestamp();
                up.ExecuteNonQuery();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (GC.CollectionCount(0) != g0) gcs++;
                // The fold runs at the end of i = 1999, so i = 2000 is the first save after it.
                // Save 0 has no fold before it and is left out.
                if (i > 0 && i % 2000 == 0)
                {
                    afterFold.Add(times[i]);
                    if (GC.CollectionCount(0) != g0) gcAfterFold++;
                }
                if ((i + 1) % 2000 != 0) continue;
                // This clock covers the checkpoint and the touch statements but not the pauses.
                // With touch=0 the next timed save is the first statement after the fold.
                var f0 = Stopwatch.GetTimestamp();
                if (fold != "none") Exec(c, $"PRAGMA wal_checkpoint({fold.ToUpperInvariant()})");
                for (var t = 0; t < touch; t++)
                {
                    if (Get("touchsql", "update") == "upsert")
                    {
                        // Writes the value just saved once more, through the same prepared command
                        // and so to whichever database target chose. The update branch instead
                        // goes to the file, on a row the timed saves don't use.
                        pv.Value = (double)i;
                        up.ExecuteNonQuery();
                    }
                    else
                    {
                        Exec(c, "UPDATE save_values SET value = value WHERE key = 'Other'");
                    }
                }
                folds.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                Pause(after);
                Pause(gap);
            }
            // Must be built before the sort, while a position in times is still the save's number.
            // Save 4000 is listed under 0, the first after the second fold.
            var slow = string.Join(",", Enumerable.Range(0, saves).Where(i => times[i] >= 0.3).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i % 2000}:{times[i]:F1}")));
            Array.Sort(times);
            afterFold.Sort();
            folds.Sort();
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            // Needs at least 2,001 saves, so that afterFold has an entry. The default 20,000 give
            // 10 folds and 9 saves after a fold; for an even count the median taken is the upper
            // of the middle two, here folds[5].
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{string.Join(' ', args),-60} median {P(times, 50):F4} p99 {P(times, 99):F4} worst {times[^1]:F3} over1ms {times.Count(t => t >= 1)}  afterFold med {afterFold[afterFold.Count / 2]:F3} max {afterFold[^1]:F3}  fold med {folds[folds.Count / 2]:F2}  load {load} gcs {gcs} gcAfterFold {gcAfterFold}"));
            if (o.ContainsKey("slow")) Console.WriteLine("  slow (index in scene:ms): " + slow);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // Both connections were disposed on leaving the try block, so the database is closed
            // by now.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Text with none of the three prefixes, such as the default none, returns at once.
    /// </summary>
    private static void Pause(string how)
    {
        if (how.StartsWith("sleep:", StringComparison.Ordinal))
        {
            Thread.Sleep(int.Parse(how[6..], CultureInfo.InvariantCulture));
        }
        else if (how.StartsWith("fsync:", StringComparison.Ordinal))
        {
            var block = new byte[4096];
            // A buffer size of 1 turns off FileStream's buffering, so each 4,096-byte block goes
            // to the system by itself: fsync:256 writes 1 MiB before the flush. The process id
            // keeps runs side by side off each other's file.
            using var f = new FileStream(Path.Combine(Path.GetTempPath(), "edgewise-lab-fsync-" + Environment.ProcessId), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            for (var k = 0; k < int.Parse(how[6..], CultureInfo.InvariantCulture); k++) f.Write(block);
            f.Flush(flushToDisk: true);
        }
        else if (how.StartsWith("spin:", StringComparison.Ordinal))
        {
            // Milliseconds to clock ticks: spin:2 at a frequency of 1,000,000,000 waits 2,000,000
            // ticks. Unlike a sleep, the loop keeps the thread busy.
            var until = Stopwatch.GetTimestamp() + (long)(double.Parse(how[5..], CultureInfo.InvariantCulture) / 1000 * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
        }
    }

    private static double P(double[] s, double p) => s[Math.Clamp((int)Math.Ceiling(p / 100 * s.Length) - 1, 0, s.Length - 1)];

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

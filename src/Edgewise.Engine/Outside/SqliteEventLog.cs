using Edgewise.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Outside;

/// <summary>
/// The event log on disk: one SQLite table beside the save store (its own file, so a damaged log never touches
/// the saves). Each append is one prepared insert; the oldest rows beyond the capacity go in the same
/// transaction. A file that is not a database is moved aside and started afresh; a log that cannot be opened
/// or written carries on in memory with a warning.
/// </summary>
public sealed class SqliteEventLog : IEventLog, IDisposable
{
    public const string FileName = "events.db";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _trim;
    private readonly SqliteParameter _time;
    private readonly SqliteParameter _source;
    private readonly SqliteParameter _name;
    private readonly SqliteParameter _detail;
    private readonly Func<DateTimeOffset> _now;
    private MemoryEventLog? _fallback;

    private SqliteEventLog(SqliteConnection connection, string path, Func<DateTimeOffset> now, int capacity)
    {
        _connection = connection;
        _now = now;
        FilePath = path;
        Capacity = capacity;
        using (var last = connection.CreateCommand())
        {
            last.CommandText = "SELECT COALESCE(MAX(launch), 0) FROM events";
            Launch = Convert.ToInt64(last.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) + 1;
        }
        _insert = connection.CreateCommand();
        _insert.CommandText = "INSERT INTO events (time, launch, source, name, detail) VALUES ($time, $launch, $source, $name, $detail)";
        _time = _insert.Parameters.Add("$time", SqliteType.Text);
        _insert.Parameters.Add("$launch", SqliteType.Integer).Value = Launch;
        _source = _insert.Parameters.Add("$source", SqliteType.Text);
        _name = _insert.Parameters.Add("$name", SqliteType.Text);
        _detail = _insert.Parameters.Add("$detail", SqliteType.Text);
        _insert.Prepare();
        _trim = connection.CreateCommand();
        _trim.CommandText = "DELETE FROM events WHERE id <= (SELECT MAX(id) FROM events) - $capacity";
        _trim.Parameters.Add("$capacity", SqliteType.Integer).Value = capacity;
        _trim.Prepare();
    }

    public string FilePath { get; }

    public long Launch { get; }

    public int Capacity { get; }

    /// <summary>False once the file stopped taking writes and the session went on in memory.</summary>
    public bool IsPersistent => _fallback is null;

#pragma warning disable RS0030 // the event log is, like the save store, one of the engine's doors to the file system

    /// <summary>The log in <paramref name="directory"/>; in memory (with a warning) when no file can be used.</summary>
    public static IEventLog Open(string directory, Func<DateTimeOffset> now, int capacity = EventLogLimits.DefaultCapacity)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(now);
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            return OpenFile(path, now, capacity);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            var aside = path + ".corrupt-" + now().ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                Log.Warning($"The event log {path} was not readable ({e.Message}); it was moved to {aside} and a new one started.");
                return OpenFile(path, now, capacity);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException)
            {
                return InMemory(path, again.Message, now, capacity);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return InMemory(path, e.Message, now, capacity);
        }
    }

#pragma warning restore RS0030

    private static MemoryEventLog InMemory(string path, string why, Func<DateTimeOffset> now, int capacity)
    {
        Log.Warning($"The event log {path} cannot be used ({why}); this session's events stay in memory.");
        return new MemoryEventLog(now, capacity);
    }

    private static SqliteEventLog OpenFile(string path, Func<DateTimeOffset> now, int capacity)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // As with the save store: folding the log back inside an append that crosses SQLite's threshold stalls
            // that frame for tens of milliseconds, so it happens only where a long frame goes unnoticed.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, " +
                "launch INTEGER NOT NULL, source TEXT NOT NULL, name TEXT NOT NULL, detail TEXT NOT NULL)");
            var log = new SqliteEventLog(connection, path, now, capacity);
            log.Checkpoint();
            return log;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Append(string source, string name, string detail = "")
    {
        if (_fallback is not null)
        {
            _fallback.Append(source, name, detail);
            return;
        }
        try
        {
            using var tx = _connection.BeginTransaction();
            _insert.Transaction = tx;
            _trim.Transaction = tx;
            _time.Value = _now().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
            _source.Value = EventLogLimits.Clip(source);
            _name.Value = EventLogLimits.Clip(name);
            _detail.Value = EventLogLimits.Clip(detail);
            _insert.ExecuteNonQuery();
            _trim.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Warning($"The event log {FilePath} stopped taking writes ({e.Message}); this session's events stay in memory.");
            _fallback = new MemoryEventLog(_now, Capacity, Launch);
            _fallback.Append(source, name, detail);
        }
    }

    public IReadOnlyList<EventRecord> Recent(int count)
    {
        if (_fallback is not null) return _fallback.Recent(count);
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT time, launch, source, name, detail FROM (SELECT * FROM events ORDER BY id DESC LIMIT $n) ORDER BY id";
        cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
        using var r = cmd.ExecuteReader();
        var list = new List<EventRecord>();
        while (r.Read())
        {
            list.Add(new EventRecord(DateTimeOffset.Parse(r.GetString(0), System.Globalization.CultureInfo.InvariantCulture), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        }
        return list;
    }

    public bool Any(string source, string name)
    {
        if (_fallback is not null && _fallback.Any(source, name)) return true;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT EXISTS (SELECT 1 FROM events WHERE source = $source AND name = $name)";
        cmd.Parameters.AddWithValue("$source", source);
        cmd.Parameters.AddWithValue("$name", name);
        try
        {
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// Folds the write-ahead log back into the file and pays the next write's start-up cost now; for moments where
    /// a long frame goes unnoticed (opening, a scene load). Appends stay durable without it.
    /// </summary>
    public void Checkpoint()
    {
        if (_fallback is not null) return;
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(RESTART)");
            Execute(_connection, "UPDATE events SET id = id WHERE id = (SELECT MIN(id) FROM events)");
        }
        catch (SqliteException e)
        {
            Log.Warning($"The event log {FilePath} could not fold its log back into the file ({e.Message}).");
        }
    }

    /// <summary>The number of rows in the file.</summary>
    public long CountRows()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _insert.Dispose();
        _trim.Dispose();
        _connection.Dispose();
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

using Edgewise.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Storage;

/// <summary>
/// The save store on disk: one SQLite table of typed values, written through a write-ahead log so that a save costs
/// a single append. Each save is its own transaction, committed before the call returns. Should the file stop
/// accepting writes mid-session, the store carries on in memory (with a warning) rather than dropping saves.
/// </summary>
public sealed class SqliteSaveStore : ISaveStore, IDisposable
{
    // A locked file is retried this long before the store gives up on it; short, because the caller is a frame.
    private const int BusyTimeoutSeconds = 1;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private MemorySaveStore? _fallback;
    private bool _disposed;
    private bool _readFailureLogged;

    private SqliteSaveStore(SqliteConnection connection, string path)
    {
        _connection = connection;
        FilePath = path;

        _select = connection.CreateCommand();
        _select.CommandText = "SELECT type, value FROM save_values WHERE key = $key";
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _select.Prepare();

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO save_values (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
        WarmUp();
    }

    /// <summary>
    /// Runs a save and a load once, rolled back, while the game is loading: the first save of a process otherwise pays
    /// for compiling this path and for SQLite's first write, some 10 ms, in whichever frame first earns a coin.
    /// </summary>
    private void WarmUp()
    {
        Execute(_connection, "BEGIN IMMEDIATE");
        try
        {
            // Each type binds and converts by its own path; a key no caller uses, gone again with the rollback.
            Save("", 0);
            Load("", 0);
            Save("", 0f);
            Load("", 0f);
            Save("", false);
            Load("", false);
            Save("", "");
            Load("", "");
        }
        finally
        {
            Execute(_connection, "ROLLBACK");
        }
        TouchLog();
    }

    // One real commit that changes nothing: whatever the first write after an open or a checkpoint costs (opening the
    // log, starting it over from its beginning) is paid here rather than by a save in a frame.
    private void TouchLog() =>
        Execute(_connection, "UPDATE save_values SET value = value WHERE rowid = (SELECT min(rowid) FROM save_values)");

    public string FilePath { get; }

    public bool IsPersistent => _fallback is null;

    /// <summary>
    /// Opens (or creates) the store file. Throws <see cref="SqliteException"/> when the file is not a usable
    /// store; <see cref="SaveStoreFactory"/> decides what to do about that.
    /// </summary>
    public static SqliteSaveStore OpenFile(string path)
    {
        // Everything that can reject the file is asked on a connection that cannot write, so a file that is refused
        // (damaged, or another program's database) is kept aside exactly as it was found.
        Inspect(path);
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // SQLite would fold the log back into the file inside whichever save crosses its threshold, a stall of
            // tens of milliseconds in a frame; the game asks for it at moments where a frame may take long instead.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS save_values (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value)");
            CheckIntegrity(connection);
            return new SqliteSaveStore(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Folds the write-ahead log back into the store file and empties it. Saves stay durable without it; it keeps
    /// the log short, and belongs where a long frame goes unnoticed (a scene load, the way out).
    /// </summary>
    public void Checkpoint()
    {
        if (_disposed || _fallback is not null) return;
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(RESTART)");
            TouchLog();
        }
        catch (SqliteException e)
        {
            // The log keeps every save either way; a checkpoint that cannot run now runs at the next chance.
            Log.Warning($"The save store {FilePath} could not fold its log back into the file ({e.Message}).");
        }
    }

    /// <summary>
    /// Checks an existing file without changing a byte of it: it must pass SQLite's quick check and, if it holds
    /// any table, hold ours with the columns and key this store uses.
    /// </summary>
    private static void Inspect(string path)
    {
#pragma warning disable RS0030 // the save store is the one place where the engine touches the file system for saves
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return;
#pragma warning restore RS0030
        using var connection = new SqliteConnection(ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly));
        connection.Open();
        QuickCheck(connection);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        var tables = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) tables.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        if (tables.Count == 0) return;
        if (!tables.Contains("save_values"))
        {
            throw new SqliteException(
                $"the file is not a save store of this game: it is another program's database (tables: {string.Join(", ", tables.Take(5))})", 26);
        }
        try
        {
            // Preparing writes nothing; it fails when a column or the key the saves rely on is missing.
            using var upsert = connection.CreateCommand();
            upsert.CommandText = "INSERT INTO save_values (key, type, value) VALUES ('', '', NULL) " +
                                 "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
            upsert.Prepare();
        }
        catch (SqliteException e)
        {
            throw new SqliteException($"the file is not a save store of this game: its save_values table is not ours ({e.Message})", 26);
        }
    }

    /// <summary>
    /// Reads every value of a store file without writing anything next to it (no log, no lock files), for a file in
    /// a folder the game may not write. Throws <see cref="SqliteException"/> when the file cannot be read.
    /// </summary>
    public static MemorySaveStore ReadSnapshot(string path)
    {
        using var connection = new SqliteConnection(ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly));
        connection.Open();
        var snapshot = new MemorySaveStore();
        CopyAll(connection, snapshot);
        return snapshot;
    }

    public int Load(string key, int defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.Int, out var value) ? (int)value! : defaultValue;
    }

    public float Load(string key, float defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.Float, out var value) ? (float)value! : defaultValue;
    }

    public bool Load(string key, bool defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.Bool, out var value) ? (bool)value! : defaultValue;
    }

    public string Load(string key, string defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.String, out var value) ? (string)value! : defaultValue;
    }

    public void Save(string key, int value)
    {
        if (!Write(key, SaveValueType.Int, (long)value)) _fallback!.Save(key, value);
    }

    public void Save(string key, float value)
    {
        // SQLite has no NaN: it is kept as NULL under the float type, and read back as NaN.
        object stored = float.IsNaN(value) ? DBNull.Value : (double)value;
        if (!Write(key, SaveValueType.Float, stored)) _fallback!.Save(key, value);
    }

    public void Save(string key, bool value)
    {
        if (!Write(key, SaveValueType.Bool, value ? 1L : 0L)) _fallback!.Save(key, value);
    }

    public void Save(string key, string value)
    {
        value ??= string.Empty;
        if (!Write(key, SaveValueType.String, value)) _fallback!.Save(key, value);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Closing the last connection folds the log back into the file and removes it.
        _disposed = true;
        _select.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }

    private bool Read(string key, SaveValueType wanted, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        value = null;
        object? storedType;
        object? stored;
        try
        {
            _selectKey.Value = key;
            using var reader = _select.ExecuteReader();
            if (!reader.Read()) return false;
            storedType = reader.IsDBNull(0) ? null : reader.GetValue(0);
            stored = reader.IsDBNull(1) ? null : reader.GetValue(1);
        }
        catch (SqliteException e)
        {
            // The caller gets its default. Some keys are read every frame, so the fault goes on record once, not per frame.
            if (!_readFailureLogged)
            {
                _readFailureLogged = true;
                Log.Error($"The save store {FilePath} could not read \"{key}\"; reads that fail give their defaults.", e);
            }
            return false;
        }
        var type = storedType as string;
        if (type is null)
        {
            SaveValueTypeNames.WarnOddRow(key, "a row with no type name");
            return false;
        }
        if (SaveValueTypeNames.Parse(type) != wanted)
        {
            SaveValueTypeNames.WarnWrongType(key, type, wanted);
            return false;
        }
        if (Convert(wanted, stored, out value)) return true;
        SaveValueTypeNames.WarnOddRow(key, $"{Describe(stored)} under the type {type}");
        return false;
    }

    /// <summary>
    /// The value a row of <paramref name="type"/> holds, as this store writes it. Anything else (a database tool's
    /// edit, a newer version's form) is refused rather than guessed at.
    /// </summary>
    private static bool Convert(SaveValueType type, object? stored, out object? value)
    {
        value = (type, stored) switch
        {
            (SaveValueType.Int, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
            (SaveValueType.Float, double d) => (float)d,
            (SaveValueType.Float, long l) => (float)l,
            // SQLite keeps a NaN as NULL.
            (SaveValueType.Float, null) => float.NaN,
            (SaveValueType.Bool, long l) => l != 0,
            (SaveValueType.String, string s) => s,
            _ => null,
        };
        return value is not null;
    }

    private static string Describe(object? stored) => stored switch
    {
        null => "NULL",
        long l => $"the whole number {l}",
        double => "a number with a fraction",
        string => "a text",
        byte[] b => $"{b.Length} bytes of binary data",
        _ => "a value of an unknown kind",
    };

    /// <returns>False when the value went to the in-memory fallback instead of the file.</returns>
    private bool Write(string key, SaveValueType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_fallback is not null) return false;
        try
        {
            _upsertKey.Value = key;
            _upsertType.Value = SaveValueTypeNames.Of(type);
            _upsertValue.Value = value;
            _upsert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            SwitchToMemory(e);
            return false;
        }
    }

    private void SwitchToMemory(SqliteException cause)
    {
        var fallback = new MemorySaveStore();
        try
        {
            CopyAll(_connection, fallback);
        }
        catch (SqliteException)
        {
            // Whatever could not be copied stays in the file; the session goes on with what it has.
        }
        _fallback = fallback;
        Log.Warning(
            $"The save store {FilePath} can no longer be written ({cause.Message}); " +
            $"this session keeps its saves in memory ({fallback.Count} values carried over).");
    }

    private static void CopyAll(SqliteConnection connection, MemorySaveStore into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM save_values";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetValue(0) is not string key)
            {
                SaveValueTypeNames.WarnOddRow("(none)", "a row without a key name; it is skipped");
                continue;
            }
            var typeName = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
            var stored = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (typeName is null || SaveValueTypeNames.Parse(typeName) is not { } type || !Convert(type, stored, out var value))
            {
                SaveValueTypeNames.WarnOddRow(key, $"{Describe(stored)} under the type {typeName ?? "NULL"}; it is skipped");
                continue;
            }
            switch (value)
            {
                case int i: into.Save(key, i); break;
                case float f: into.Save(key, f); break;
                case bool b: into.Save(key, b); break;
                case string s: into.Save(key, s); break;
            }
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        QuickCheck(connection);
        // The table must have the columns this store reads; a foreign database with the same table name is not ours.
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, value FROM save_values LIMIT 0";
        command.ExecuteNonQuery();
    }

    private static void QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
        {
            throw new SqliteException($"The store file failed its integrity check: {result}", 11);
        }
    }

    // immutable=1 lets SQLite read a file, write-ahead-log mode included, without creating or changing anything.
    private static string ImmutableUri(string path) =>
        "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and the factory may need to move it aside.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();
}

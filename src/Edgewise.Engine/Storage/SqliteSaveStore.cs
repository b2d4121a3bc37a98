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
    }

    public string FilePath { get; }

    public bool IsPersistent => _fallback is null;

    /// <summary>
    /// Opens (or creates) the store file. Throws <see cref="SqliteException"/> when the file is not a usable
    /// store; <see cref="SaveStoreFactory"/> decides what to do about that.
    /// </summary>
    public static SqliteSaveStore OpenFile(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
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
    /// Reads every value of a store file without writing anything next to it (no log, no lock files), for a file in
    /// a folder the game may not write. Throws <see cref="SqliteException"/> when the file cannot be read.
    /// </summary>
    public static MemorySaveStore ReadSnapshot(string path)
    {
        // immutable=1 lets SQLite read a write-ahead-log database without creating its shared-memory file.
        var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
        using var connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
        connection.Open();
        var snapshot = new MemorySaveStore();
        CopyAll(connection, snapshot);
        return snapshot;
    }

    public int Load(string key, int defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.Int, out var value) && value is long l ? unchecked((int)l) : defaultValue;
    }

    public float Load(string key, float defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        if (!Read(key, SaveValueType.Float, out var value)) return defaultValue;
        return value switch
        {
            double d => (float)d,
            long l => l,
            // SQLite keeps a NaN as NULL.
            null => float.NaN,
            _ => defaultValue,
        };
    }

    public bool Load(string key, bool defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        return Read(key, SaveValueType.Bool, out var value) && value is long l ? l != 0 : defaultValue;
    }

    public string Load(string key, string defaultValue)
    {
        if (_fallback is not null) return _fallback.Load(key, defaultValue);
        if (!Read(key, SaveValueType.String, out var value)) return defaultValue;
        return value as string ?? string.Empty;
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
        string storedType;
        try
        {
            _selectKey.Value = key;
            using var reader = _select.ExecuteReader();
            if (!reader.Read()) return false;
            storedType = reader.GetString(0);
            value = reader.IsDBNull(1) ? null : reader.GetValue(1);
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
        if (SaveValueTypeNames.Parse(storedType) == wanted) return true;
        SaveValueTypeNames.WarnWrongType(key, storedType, wanted);
        value = null;
        return false;
    }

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
            var key = reader.GetString(0);
            var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
            switch (SaveValueTypeNames.Parse(reader.GetString(1)), value)
            {
                case (SaveValueType.Int, long l): into.Save(key, unchecked((int)l)); break;
                case (SaveValueType.Float, double d): into.Save(key, (float)d); break;
                case (SaveValueType.Float, long l): into.Save(key, (float)l); break;
                case (SaveValueType.Float, null): into.Save(key, float.NaN); break;
                case (SaveValueType.Bool, long l): into.Save(key, l != 0); break;
                case (SaveValueType.String, var s): into.Save(key, s as string ?? string.Empty); break;
            }
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
        {
            throw new SqliteException($"The store file failed its integrity check: {result}", 11);
        }
        // The table must have the columns this store reads; a foreign database with the same table name is not ours.
        command.CommandText = "SELECT type, value FROM save_values LIMIT 0";
        command.ExecuteNonQuery();
    }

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

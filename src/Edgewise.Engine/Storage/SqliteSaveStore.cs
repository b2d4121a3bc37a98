using Edgewise.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Storage;

/// <summary>
/// The save store on disk: one SQLite table of typed values, written through a write-ahead log. A save returns once it
/// is in the <see cref="SaveJournal"/> (a copy into a memory-mapped file, which a killed process leaves behind); a
/// thread of the store's own then takes the journal's saves into the table, many in one transaction, and the next
/// start takes in whatever a kill left in the journal. So the frame that saves never waits on the disk, and no save
/// that has returned is lost when the process dies. Loads are answered from a copy of the table in memory.
/// Should the file stop accepting writes mid-session, the store carries on in memory (with a warning) rather than
/// dropping saves. Saves, loads and checkpoints come from one thread (the game's).
/// </summary>
public sealed class SqliteSaveStore : ISaveStore, IDisposable
{
    // A locked file is retried this long before the store gives up on it.
    private const int BusyTimeoutSeconds = 1;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    // Every row of the table as SQLite holds it (type name and value as stored), plus the saves not yet taken in.
    private readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal);
    // Held by whoever talks to SQLite: the taking-in thread, or the game's thread in a checkpoint or a direct write.
    private readonly Lock _gate = new();
    private readonly SaveJournal? _journal;
    private readonly List<JournalEntry> _batch = new();
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private readonly Thread? _taker;
    private volatile bool _stopping;
    private volatile bool _inMemory;
    private volatile bool _foldWanted;
    private bool _disposed;
    private bool _warming;

    /// <summary>
    /// A row as SQLite holds it (type name and value as stored), or, for a save of this session, its type name and the
    /// value's bits unboxed (a text in <see cref="Value"/>), so that a save allocates nothing.
    /// </summary>
    private readonly record struct Row(object? Type, object? Value, bool Typed = false, long Bits = 0)
    {
        public static Row Of(SaveValueType type, long bits, string? text) =>
            new(SaveValueTypeNames.Of(type), text, Typed: true, Bits: bits);

        /// <summary>The value as SQLite holds it (long, double, text, or null for a NaN).</summary>
        public object? Stored => !Typed ? Value : SaveValueTypeNames.Parse((string)Type!) switch
        {
            SaveValueType.Float => StoredFloat(Bits),
            SaveValueType.String => Value,
            _ => Bits,
        };
    }

    private static object? StoredFloat(long bits) =>
        BitConverter.Int64BitsToDouble(bits) is var d && double.IsNaN(d) ? null : d;

    private SqliteSaveStore(SqliteConnection connection, string path, SaveJournal? journal, bool takeIn)
    {
        _connection = connection;
        FilePath = path;
        _journal = journal;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO save_values (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
        if (journal is not null)
        {
            // A kill may have left saves in the journal that the table lacks: they go in before anything is read.
            var left = journal.ReadLeft();
            if (left.Count > 0) Apply(left);
            journal.Clear();
        }
        ReadRows();
        WarmUp();
        if (journal is not null && takeIn)
        {
            _taker = new Thread(TakeInLoop) { IsBackground = true, Name = "Save store" };
            _taker.Start();
        }
    }

    /// <summary>
    /// Runs each save and load path once while the game is loading: the first save of a process otherwise pays for
    /// compiling them, and for SQLite's first write, in whichever frame first earns a coin.
    /// </summary>
    private void WarmUp()
    {
        Execute(_connection, "BEGIN IMMEDIATE");
        try
        {
            // A key no caller uses, gone again with the rollback.
            Upsert(new JournalEntry(0, "", SaveValueType.Int, 0L));
        }
        finally
        {
            Execute(_connection, "ROLLBACK");
        }
        TouchLog();
        Load("", 0);
        Load("", 0f);
        Load("", false);
        Load("", "");
        // The save path runs once per type up to the point where it would write, through the interface as callers do.
        ISaveStore self = this;
        _warming = true;
        try
        {
            self.Save("", 0);
            self.Save("", 0f);
            self.Save("", false);
            self.Save("", "");
        }
        finally
        {
            _warming = false;
        }
        if (!_rows.ContainsKey(""))
        {
            _rows[""] = new Row(null, null);
            _rows.Remove("");
        }
        _journal?.WarmUp();
        _wake.Set();
        _wake.Reset();
    }

    // One real commit that changes nothing: whatever the first write after an open or a checkpoint costs (opening the
    // log, starting it over from its beginning) is paid here rather than with the next saves.
    private void TouchLog() =>
        Execute(_connection, "UPDATE save_values SET value = value WHERE rowid = (SELECT min(rowid) FROM save_values)");

    public string FilePath { get; }

    public bool IsPersistent => !_inMemory;

    /// <summary>Saves that went into the table before returning (no journal, or no room in it): each waited on the file.</summary>
    internal int DirectSaves { get; private set; }

    /// <summary>
    /// Opens (or creates) the store file. Throws <see cref="SqliteException"/> when the file is not a usable
    /// store; <see cref="SaveStoreFactory"/> decides what to do about that.
    /// </summary>
    public static SqliteSaveStore OpenFile(string path) => OpenFile(path, takeIn: true);

    /// <param name="path">The store file.</param>
    /// <param name="takeIn">False leaves every save in the journal (no taking-in thread), for tests of what a kill leaves.</param>
    internal static SqliteSaveStore OpenFile(string path, bool takeIn)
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
            // SQLite would fold the log back into the file inside whichever commit crosses its threshold; the store's
            // thread folds it when the game asks (a scene load), where the saves' own commits never wait for it.
            Execute(connection, "PRAGMA wal_autocheckpoint = 0");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS save_values (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value)");
            CheckIntegrity(connection);
            var journal = OpenJournal(path);
            try
            {
                return new SqliteSaveStore(connection, path, journal, takeIn);
            }
            catch
            {
                journal?.Dispose();
                throw;
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The store's journal, or null when it cannot be had (another copy of the game holds it, or the file system
    /// cannot map a file): the store then writes each save into the table before the save returns, as it always could.
    /// </summary>
    private static SaveJournal? OpenJournal(string path)
    {
        try
        {
            return SaveJournal.Open(path + SaveJournal.Suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing is lost this way, so it is no warning: saves only cost what they cost before the journal.
            Log.Info($"The save store {path} writes each save straight into its file this session: " +
                     $"its journal cannot be opened ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Puts every save made so far into the table (the journal empties, which no save can then find full), and asks
    /// for the write-ahead log to be folded back into the store file and emptied. The fold, with its waits for the
    /// disk, runs on the store's own thread, so even the frame that asks (a scene load) pays only for taking in the
    /// saves the thread had not got to yet. Saves stay durable without it; it keeps the log short.
    /// </summary>
    public void Checkpoint()
    {
        if (_disposed || _inMemory) return;
        if (_taker is null)
        {
            CheckpointNow();
            return;
        }
        TakeIn();
        _foldWanted = true;
        _wake.Set();
    }

    /// <summary>The fold of <see cref="Checkpoint"/>, done on the calling thread before it returns.</summary>
    internal void CheckpointNow()
    {
        TakeIn();
        lock (_gate)
        {
            if (_inMemory) return;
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
    }

    /// <summary>Puts every save made so far into the table (the journal empties); what a checkpoint starts with.</summary>
    internal void TakeIn()
    {
        if (_journal is null) return;
        lock (_gate)
        {
            if (_inMemory) return;
            var to = _journal.Head;
            var from = _journal.Tail;
            if (to == from) return;
            _batch.Clear();
            try
            {
                _journal.ReadBetween(from, to, _batch);
                Apply(_batch);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                // The journal keeps what could not go in; the next start takes it in.
                SwitchToMemory(e.Message);
                return;
            }
            _journal.Release(to);
        }
    }

    private void TakeInLoop()
    {
        while (!_stopping)
        {
            _wake.Wait();
            _wake.Reset();
            if (_stopping) return;
            try
            {
                TakeIn();
                if (!_foldWanted) continue;
                _foldWanted = false;
                CheckpointNow();
            }
#pragma warning disable CA1031 // a fault on this thread would end the game; the saves are safe in the journal
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"The save store {FilePath} stopped writing its file; this session keeps its saves in memory.", e);
                _inMemory = true;
                return;
            }
        }
    }

    /// <summary>The entries into the table in one transaction, in the order they were made.</summary>
    private void Apply(List<JournalEntry> entries)
    {
        Execute(_connection, "BEGIN IMMEDIATE");
        try
        {
            foreach (var entry in entries) Upsert(entry);
            Execute(_connection, "COMMIT");
        }
        catch
        {
            try
            {
                Execute(_connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // SQLite has rolled it back itself.
            }
            throw;
        }
    }

    private void Upsert(JournalEntry entry)
    {
        _upsertKey.Value = entry.Key;
        _upsertType.Value = SaveValueTypeNames.Of(entry.Type);
        _upsertValue.Value = entry.Value ?? DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    private void ReadRows()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM save_values";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A row without a text key cannot be asked for; it stays in the file as it is.
            if (reader.IsDBNull(0) || reader.GetValue(0) is not string key) continue;
            _rows[key] = new Row(reader.IsDBNull(1) ? null : reader.GetValue(1), reader.IsDBNull(2) ? null : reader.GetValue(2));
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
        // Saves a killed session left in the journal are newer than the table.
        foreach (var entry in SaveJournal.ReadFile(path + SaveJournal.Suffix))
        {
            switch (entry.Type)
            {
                case SaveValueType.Int: snapshot.Save(entry.Key, (int)(long)entry.Value!); break;
                case SaveValueType.Float: snapshot.Save(entry.Key, entry.Value is double d ? (float)d : float.NaN); break;
                case SaveValueType.Bool: snapshot.Save(entry.Key, (long)entry.Value! != 0); break;
                default: snapshot.Save(entry.Key, (string)entry.Value!); break;
            }
        }
        return snapshot;
    }

    public int Load(string key, int defaultValue)
    {
        return Read(key, SaveValueType.Int, out var value) ? (int)value! : defaultValue;
    }

    public float Load(string key, float defaultValue)
    {
        return Read(key, SaveValueType.Float, out var value) ? (float)value! : defaultValue;
    }

    public bool Load(string key, bool defaultValue)
    {
        return Read(key, SaveValueType.Bool, out var value) ? (bool)value! : defaultValue;
    }

    public string Load(string key, string defaultValue)
    {
        return Read(key, SaveValueType.String, out var value) ? (string)value! : defaultValue;
    }

    public void Save(string key, int value) => Write(key, SaveValueType.Int, value, null);

    // SQLite has no NaN: it is kept as NULL under the float type, and read back as NaN.
    public void Save(string key, float value) =>
        Write(key, SaveValueType.Float, BitConverter.DoubleToInt64Bits(float.IsNaN(value) ? double.NaN : value), null);

    public void Save(string key, bool value) => Write(key, SaveValueType.Bool, value ? 1L : 0L, null);

    public void Save(string key, string value) => Write(key, SaveValueType.String, 0, value ?? string.Empty);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopTaking();
        TakeIn();
        _upsert.Dispose();
        if (_journal is not null)
        {
            // A journal whose every save is in the table has done its work; one that is not keeps it for the next start.
            if (_journal.Tail == _journal.Head && !_inMemory) _journal.DisposeAndDelete();
            else _journal.Dispose();
        }
        _wake.Dispose();
        // Closing the last connection folds the log back into the file and removes it.
        _connection.Dispose();
    }

    /// <summary>
    /// Lets go of the files the way a killed process would, as far as saves go: what the journal holds stays there,
    /// untaken. (The connection closes normally; that only folds committed saves into the file.)
    /// </summary>
    internal void CloseAsIfKilled()
    {
        if (_disposed) return;
        _disposed = true;
        StopTaking();
        _upsert.Dispose();
        _journal?.Dispose();
        _wake.Dispose();
        _connection.Dispose();
    }

    private void StopTaking()
    {
        if (_taker is null) return;
        _stopping = true;
        _wake.Set();
        _taker.Join();
    }

    private bool Read(string key, SaveValueType wanted, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        value = null;
        if (!_rows.TryGetValue(key, out var row)) return false;
        var storedType = row.Type;
        var stored = row.Stored;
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

    /// <param name="key">The save key.</param>
    /// <param name="type">What is saved.</param>
    /// <param name="bits">A whole number or a bool as it is; a float as the bits of its double.</param>
    /// <param name="text">A text; null for the other types.</param>
    private void Write(string key, SaveValueType type, long bits, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var row = Row.Of(type, bits, text);
        if (_warming) return;
        _rows[key] = row;
        if (_inMemory) return;
        if (_journal is not null && _journal.TryAppend(key, type, bits, text))
        {
            if (!_wake.IsSet) _wake.Set();
            return;
        }
        DirectSaves++;
        // No journal, or no room in it (the taking-in thread is far behind, or the save is huge): everything before
        // this save goes in first, so that the journal never holds a save older than one written around it.
        TakeIn();
        lock (_gate)
        {
            if (_inMemory) return;
            try
            {
                Upsert(new JournalEntry(0, key, type, row.Stored));
            }
            catch (SqliteException e)
            {
                SwitchToMemory(e.Message);
            }
        }
    }

    private void SwitchToMemory(string cause)
    {
        _inMemory = true;
        Log.Warning(
            $"The save store {FilePath} can no longer be written ({cause}); " +
            $"this session keeps its saves in memory ({_rows.Count} values carried over).");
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

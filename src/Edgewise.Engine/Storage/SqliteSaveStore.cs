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
public sealed partial class SqliteSaveStore : ISaveStore, IDisposable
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
            if (!journal.IsFresh) journal.Clear();
        }
        ReadRows();
        WarmUp();
        if (journal is not null && takeIn)
        {
            _taker = new Thread(TakeInLoop) { IsBackground = true, Name = "Save store" };
            _taker.Start(Loop.ThreadScoped<Microsoft.Extensions.Logging.ILogger>.Value);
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

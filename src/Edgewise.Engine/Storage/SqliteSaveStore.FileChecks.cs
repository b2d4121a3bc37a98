using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Storage;

/// <summary>
/// The store file looked at without the store: the checks that can refuse a file before anything is written, and the
/// read-only snapshot a folder that cannot be written gets.
/// </summary>
public sealed partial class SqliteSaveStore
{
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
}

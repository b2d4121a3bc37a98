using System.Diagnostics;
using Edgewise.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Tests.Storage;

/// <summary>
/// Store files as a database tool, a newer version, another program or the file system leave them: the game starts
/// on each, loses nothing it can keep, and leaves what it cannot use exactly as it found it.
/// </summary>
[Collection("Serial")]
public sealed class BadStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly List<ISaveStore> _opened = new();

    private string Saves => _folder.Combine("saves");

    private string StorePath => Path.Combine(Saves, SaveStoreFactory.FileName);

    private ISaveStore Open(bool writable = true)
    {
        var store = SaveStoreFactory.Open(Saves, _ => writable);
        _opened.Add(store);
        return store;
    }

    /// <summary>A store file written by plain SQL, as a database tool would, in the classic (rollback) journal mode.</summary>
    private void WriteFile(string sql)
    {
        Directory.CreateDirectory(Saves);
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        Assert.False(File.Exists(StorePath + "-wal"));
    }

    // The table as a tool would make it: no NOT NULL, so every column can hold NULL or any kind of value.
    private const string LooseTable = "CREATE TABLE save_values (key TEXT PRIMARY KEY, type TEXT, value);";

    private const string OddRows = LooseTable + """
        INSERT INTO save_values VALUES ('Level', 'int', 4);
        INSERT INTO save_values VALUES ('NoType', NULL, 3);
        INSERT INTO save_values VALUES (NULL, 'int', 9);
        INSERT INTO save_values VALUES ('NullInt', 'int', NULL);
        INSERT INTO save_values VALUES ('NullBool', 'bool', NULL);
        INSERT INTO save_values VALUES ('NullString', 'string', NULL);
        INSERT INTO save_values VALUES ('TextCoins', 'float', 'lots');
        INSERT INTO save_values VALUES ('BlobIndex', 'int', x'0102');
        INSERT INTO save_values VALUES ('HugeIndex', 'int', 99999999999);
        INSERT INTO save_values VALUES ('NewType', 'vector3', '1,2,3');
        INSERT INTO save_values VALUES ('NumberType', 5, 5);
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rows_with_NULLs_or_values_of_the_wrong_kind_give_defaults_with_a_warning_and_the_rest_loads(bool writable)
    {
        WriteFile(OddRows);

        var store = Open(writable);

        Assert.Equal(writable, store.IsPersistent);
        Assert.Equal(4, store.Load("Level", 1));
        Assert.Equal(-1, store.Load("NoType", -1));
        Assert.Equal(-1, store.Load("NullInt", -1));
        Assert.True(store.Load("NullBool", true));
        Assert.Equal("d", store.Load("NullString", "d"));
        Assert.Equal(-2f, store.Load("TextCoins", -2f));
        Assert.Equal(-1, store.Load("BlobIndex", -1));
        Assert.Equal(-1, store.Load("HugeIndex", -1));
        Assert.Equal("d", store.Load("NewType", "d"));
        Assert.Equal(-1, store.Load("NumberType", -1));
        foreach (var key in new[] { "NoType", "TextCoins", "BlobIndex", "HugeIndex", "NewType" })
        {
            Assert.Contains(_log.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        }
        Assert.Empty(_log.Errors);

        // The odd rows stay where they are for whoever wrote them; a save of ours replaces a row cleanly.
        if (!writable) return;
        store.Save("TextCoins", 12f);
        Assert.Equal(12f, store.Load("TextCoins", -2f));
    }

    [Fact]
    public async Task A_named_pipe_where_the_store_should_be_is_set_aside_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Saves);
        using (var mk = Process.Start("mkfifo", StorePath)) await mk.WaitForExitAsync();
        Assert.True(File.Exists(StorePath));

        var opening = Task.Run(() => Open());
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))));

        var store = await opening;
        Assert.True(store.IsPersistent);
        store.Save("Level", 2);
        Assert.Equal(2, store.Load("Level", 1));
        Assert.Contains(".corrupt-1", Assert.Single(_log.Errors), StringComparison.Ordinal);
        Assert.True(File.Exists(StorePath + ".corrupt-1"));
    }

    public static TheoryData<string, string> Rejected => new()
    {
        { "another program's database", "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ada', '555');" },
        { "a save table with other columns", "CREATE TABLE save_values (id INTEGER PRIMARY KEY, blob BLOB); INSERT INTO save_values VALUES (1, x'00');" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_database_that_is_not_our_store_is_kept_aside_byte_for_byte(string what, string sql)
    {
        WriteFile(sql);
        var before = File.ReadAllBytes(StorePath);

        var store = Open();

        Assert.True(store.IsPersistent, what);
        store.Save("Level", 2);
        var error = Assert.Single(_log.Errors);
        Assert.True(error.Contains("not a save store", StringComparison.Ordinal), error);
        Assert.Equal(before, File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.False(File.Exists(StorePath + ".corrupt-1-wal"));
    }

    [Fact]
    public void A_store_that_fails_its_integrity_check_is_kept_aside_byte_for_byte()
    {
        WriteFile(LooseTable + string.Concat(Enumerable.Range(0, 300).Select(i => $"INSERT INTO save_values VALUES ('k{i}', 'string', '{new string('x', 200)}');")));
        var bytes = File.ReadAllBytes(StorePath);
        // Scribble over a page in the middle of the table; the header stays intact, so only SQLite can tell.
        var page = 4096 * 5;
        for (var i = 100; i < 4000; i++) bytes[page + i] = 0x5A;
        File.WriteAllBytes(StorePath, bytes);

        var store = Open();

        Assert.True(store.IsPersistent);
        Assert.Equal(-1, store.Load("k3", -1));
        Assert.Single(_log.Errors);
        Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".corrupt-1"));
    }

    [Fact]
    public void Saves_never_fold_the_log_back_themselves_and_a_checkpoint_does_with_nothing_lost()
    {
        var store = Open();
        // Well past SQLite's automatic threshold of 1000 pages, which would otherwise fold the log inside one of these saves.
        // Each save taken in on its own, as a slow trickle of coins would be: one commit each.
        for (var i = 0; i < 3000; i++)
        {
            store.Save("CoinNum", (float)i);
            ((SqliteSaveStore)store).TakeIn();
        }
        var log = new FileInfo(StorePath + "-wal");
        Assert.True(log.Length > 2000L * 4096, $"the log is {log.Length} bytes: something folded it back during the saves");

        // Until then even the table lives in the log alone.
        Assert.Throws<SqliteException>(() => SqliteSaveStore.ReadSnapshot(StorePath));

        // As the store's thread does it when a scene load asks, here on the test's thread so its end can be seen.
        ((SqliteSaveStore)store).CheckpointNow();

        // A snapshot reads the file alone, without its log: the saves are in the file itself now.
        Assert.Equal(2999f, SqliteSaveStore.ReadSnapshot(StorePath).Load("CoinNum", -1f));
        Assert.Equal(2999f, store.Load("CoinNum", -1f));
        store.Save("Level", 5);
        (store as IDisposable)!.Dispose();
        Assert.Equal(5, Open().Load("Level", 1));
        Assert.Equal(2999f, Open().Load("CoinNum", -1f));
        Assert.Empty(_log.Warnings);
    }

    public void Dispose()
    {
        foreach (var s in _opened) (s as IDisposable)?.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }
}

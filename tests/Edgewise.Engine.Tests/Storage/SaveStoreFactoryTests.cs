/*
 * Opens a save folder in sound, damaged, locked and unwritable states, and checks which store the
 * factory returns, what it logs and what is left on disk. Where values must exist beforehand,
 * WriteStore saves and closes them, so a test can alter, lock or compare the file before opening
 * it again. A damaged file must move to a numbered .corrupt name and give way to a working file
 * store, while a locked file or an unusable folder gives a memory store. Open lists each store it
 * makes, so that Close can release them.
 */
using Edgewise.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class SaveStoreFactoryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly List<ISaveStore> _opened = new();

    private string Saves => _folder.Combine("saves");

    private string StorePath => Path.Combine(Saves, SaveStoreFactory.FileName);

    /// <summary>
    /// Without canWrite the factory's own check of the folder decides; a function passed in decides
    /// instead.
    /// </summary>
    private ISaveStore Open(Func<string, bool>? canWrite = null)
    {
        var store = canWrite is null ? SaveStoreFactory.Open(Saves) : SaveStoreFactory.Open(Saves, canWrite);
        _opened.Add(store);
        return store;
    }

    /// <summary>
    /// Clearing the list lets a test close midway and open again, without Dispose closing the same
    /// stores a second time.
    /// </summary>
    private void Close()
    {
        foreach (var s in _opened) (s as IDisposable)?.Dispose();
        _opened.Clear();
    }

    /// <summary>
    /// Key i holds the value i, so "Weapon2State" gives 2. The close matters: before it, saves may
    /// still lie in the journal or the write-ahead log and not in the file itself.
    /// </summary>
    private void WriteStore(int keys)
    {
        var store = Open();
        for (var i = 0; i < keys; i++) store.Save(Constants(i), i);
        Close();
    }

    private static string Constants(int i) => "Weapon" + i + "State";

    [Fact]
    public void A_missing_folder_is_created_and_holds_a_file_store()
    {
        var store = Open();
        Assert.IsType<SqliteSaveStore>(store);
        Assert.True(store.IsPersistent);
        store.Save("Level", 3);
        Assert.True(File.Exists(StorePath));
        Assert.Empty(_log.Warnings);
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string> Damage => new() { "garbage", "header-only", "half" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_takes_its_place(string damage)
    {
        WriteStore(keys: 400);
        var original = File.ReadAllBytes(StorePath);
        // Three kinds of damage: text with no SQLite header, the first 60 bytes of a header that
        // is 100 long, and a file whose header is whole but whose second half is missing.
        var damaged = damage switch
        {
            "garbage" => "this is not a save store, just some words"u8.ToArray().Concat(new byte[5000]).ToArray(),
            "header-only" => original[..60],
            _ => original[..(original.Length / 2)],
        };
        File.WriteAllBytes(StorePath, damaged);

        var store = Open();

        Assert.True(store.IsPersistent);
        // The old file held 5 for this key, so the default shows that the fresh store starts
        // empty.
        Assert.Equal(-1, store.Load(Constants(5), -1));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(".corrupt-1", error, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + ".corrupt-1"));

        // The fresh store is a real one: it keeps what it is given.
        store.Save("Level", 8);
        Close();
        Assert.Equal(8, Open().Load("Level", 1));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Saves).FullName, SaveStoreFactory.FileName), new byte[4096]);
        Open();
        Close();
        // Overwrites the fresh store that replaced the first damaged file, which is why it had to
        // be closed. With .corrupt-1 taken, this file must become .corrupt-2.
        File.WriteAllText(StorePath, "damaged again, differently");
        Open();

        Assert.Equal(new byte[4096], File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.Equal("damaged again, differently", File.ReadAllText(StorePath + ".corrupt-2"));
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void A_leftover_write_ahead_log_goes_aside_with_its_damaged_file()
    {
        Directory.CreateDirectory(Saves);
        File.WriteAllText(StorePath, "garbage");
        File.WriteAllText(StorePath + "-wal", "old log");
        // Saves a killed session left in its journal belong to the damaged file, not to the fresh store.
        using (var journal = SaveJournal.Open(StorePath + SaveJournal.Suffix))
        {
            Assert.True(journal.TryAppend("Level", SaveValueType.Int, 9, null));
        }

        var store = Open();
        // The journal held 9 for this key, so getting the default 1 proves the entry was not
        // replayed into the fresh store.
        Assert.Equal(1, store.Load("Level", 1));
        store.Save("Level", 2);
        // Still one entry: the save of 2 just above must not land in the journal that was set
        // aside.
        Assert.Single(SaveJournal.ReadFile(StorePath + ".corrupt-1" + SaveJournal.Suffix));

        Assert.True(File.Exists(StorePath + ".corrupt-1-wal"), string.Join(", ", Directory.GetFiles(Saves)) + " / " + string.Join(" / ", _log.Lines.Lines));
        Assert.Equal("old log", File.ReadAllText(StorePath + ".corrupt-1-wal"));
        Assert.Equal(2, store.Load("Level", 1));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_left_untouched_and_the_session_runs_in_memory()
    {
        WriteStore(keys: 3);
        // The open exclusive transaction keeps the lock until this block ends. With pooling off,
        // disposing the connection really closes it, so the later open finds the file free.
        using (var holder = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            holder.Open();
            using var lockIt = holder.CreateCommand();
            lockIt.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM save_values;";
            lockIt.ExecuteScalar();

            var store = Open();

            Assert.IsType<MemorySaveStore>(store);
            Assert.Contains("locked", Assert.Single(_log.Errors), StringComparison.Ordinal);
            store.Save("Level", 4);
            Assert.Equal(4, store.Load("Level", 1));
            Close();
        }

        // A lock is not damage, so the file keeps its name and its values load once the lock is
        // gone.
        Assert.False(File.Exists(StorePath + ".corrupt-1"));
        var later = Open();
        Assert.True(later.IsPersistent);
        Assert.Equal(2, later.Load(Constants(2), -1));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_game_on_memory_with_a_warning()
    {
        // No folder can be created below a plain file, so the failure does not depend on
        // permissions, which an administrator account could pass.
        var blocker = _folder.Combine("a-file");
        File.WriteAllText(blocker, "not a folder");

        var store = SaveStoreFactory.Open(Path.Combine(blocker, "saves"));

        Assert.IsType<MemorySaveStore>(store);
        Assert.Single(_log.Warnings);
        Assert.Empty(_log.Errors);
        store.Save("CoinNum", 10f);
        Assert.Equal(10f, store.Load("CoinNum", 0f));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_starts_memory_from_the_values_already_saved()
    {
        WriteStore(keys: 3);
        var before = File.ReadAllBytes(StorePath);
        // Sorted, as the file system promises no order; the list would reveal a log or journal
        // created merely by reading the store.
        var filesBefore = Directory.GetFiles(Saves).Order().ToArray();

        // The folder is in truth writable and only this answer says otherwise, so a stray write
        // would succeed and show up in the comparisons below.
        var store = Open(canWrite: _ => false);

        Assert.IsType<MemorySaveStore>(store);
        Assert.Equal(1, store.Load(Constants(1), -1));
        Assert.Equal(2, store.Load(Constants(2), -1));
        Assert.Contains("3 values", Assert.Single(_log.Warnings), StringComparison.Ordinal);
        store.Save("Level", 4);
        Assert.Equal(4, store.Load("Level", 1));
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(filesBefore, Directory.GetFiles(Saves).Order().ToArray());
    }

    [Fact]
    public void The_real_write_probe_sees_a_writable_folder()
    {
        Assert.IsType<SqliteSaveStore>(Open());
        // Checked while the store is open and its side files exist. The list is exact, so anything
        // the write probe left behind would fail it.
        Assert.Equal([StorePath, StorePath + "-saves", StorePath + "-shm", StorePath + "-wal"], Directory.GetFiles(Saves).Order().ToArray());
    }

    public void Dispose()
    {
        // Open stores must let go of their files before the folder is deleted.
        Close();
        _log.Dispose();
        _folder.Dispose();
    }
}

/*
 * Runs the SQLite save store against a real file in a temporary folder: values must outlive a
 * reopen, a simulated kill and a locked database. Each test opens the store on the same path,
 * saves typed values under string keys, then reads them back through a fresh store, a snapshot or
 * the store still open. Warnings are read from a log capture that exists before the store is
 * opened. xUnit builds a new instance for each case and calls Dispose after it, so no folder or
 * captured line is shared between cases.
 */
using Edgewise.Engine.Logging;
using Edgewise.Engine.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class SqliteSaveStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string StorePath => _folder.Combine(SaveStoreFactory.FileName);

    [Fact]
    public void Values_survive_closing_and_reopening_the_store()
    {
        // The block must close the first store before the reopen, so that the second can only find
        // what was left on disk.
        using (var store = SqliteSaveStore.OpenFile(StorePath))
        {
            store.Save("Level", 12);
            store.Save("CoinNum", 1234.5f);
            store.Save("Vibate", false);
            store.Save("Scene", "FuhuoScene");
            store.Save("Weapon10State", 1);
        }

        using var reopened = SqliteSaveStore.OpenFile(StorePath);
        // The default differs from the saved value (1 against 12, and true against false for the
        // flag), so a lost key fails the test instead of passing by luck.
        Assert.Equal(12, reopened.Load("Level", 1));
        Assert.Equal(1234.5f, reopened.Load("CoinNum", 0f));
        Assert.False(reopened.Load("Vibate", true));
        Assert.Equal("FuhuoScene", reopened.Load("Scene", ""));
        Assert.Equal(1, reopened.Load("Weapon10State", -1));
        Assert.True(reopened.IsPersistent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_is_kept_by_a_kill_the_moment_the_call_returns(bool takenIn)
    {
        // Without its taking-in thread the store keeps every save in the journal alone, the state a kill right after
        // the save can leave; with it, the kill lands wherever that thread happens to be.
        var store = SqliteSaveStore.OpenFile(StorePath, takeIn: takenIn);
        // Level is saved before the checkpoint and the rest after it, so the reopened store has to
        // bring both parts together.
        store.Save("Level", 3);
        store.Checkpoint();
        store.Save("CoinNum", 77f);
        store.Save("Scene", "BossScene");
        store.Save("Vibate", true);
        // All 500 saves hit one key, so reading back 499 shows that their order was kept and the
        // last one won.
        for (var i = 0; i < 500; i++) store.Save("Weapon3State", i);
        // This replaces the 77 saved above. NaN equals nothing, not even itself, hence the IsNaN
        // check below.
        store.Save("CoinNum", float.NaN);
        store.CloseAsIfKilled();
        Assert.True(File.Exists(StorePath + "-saves"));

        using var reopened = SqliteSaveStore.OpenFile(StorePath);
        Assert.Equal(3, reopened.Load("Level", 1));
        Assert.True(float.IsNaN(reopened.Load("CoinNum", 0f)));
        Assert.Equal("BossScene", reopened.Load("Scene", ""));
        Assert.True(reopened.Load("Vibate", false));
        Assert.Equal(499, reopened.Load("Weapon3State", -1));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log()
    {
        using var store = SqliteSaveStore.OpenFile(StorePath);
        store.Save("k", 1);
        // Without pooling, disposing the connection really closes the file, so the temporary
        // folder can be deleted afterwards.
        using var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_stops_taking_writes_keeps_every_value_in_memory_with_a_warning(bool linesKeptByThisThread)
    {
        // A host on a thread of its own keeps its log lines: the store's thread writes where its opener's lines go.
        var own = new MemoryLogger();
        using var capture = linesKeptByThisThread ? Log.CaptureOnThisThread(own) : default;
        using var store = SqliteSaveStore.OpenFile(StorePath);
        store.Save("Level", 5);
        store.Save("Scene", "NewWeaponScene");

        using (var blocker = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            blocker.Open();
            using var begin = blocker.CreateCommand();
            // The transaction shuts out other writers until the blocker is disposed at the end of
            // this block, so the store's own write cannot get through while the loop waits.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            store.Save("Level", 6);
            // The save is safe in the journal; the store finds out that the file refuses it once the lock outlasts the
            // busy timeout.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (store.IsPersistent && DateTime.UtcNow < until) Thread.Sleep(10);
        }

        // Read after the lock is gone, so the store must not have returned to the file. If the
        // loop ran out its 20 seconds, this is the check that fails.
        Assert.False(store.IsPersistent);
        var warnings = linesKeptByThisThread ? own.Messages(LogLevel.Warning).ToList() : _log.Warnings;
        if (linesKeptByThisThread) Assert.Empty(_log.Warnings);
        // Single also fails on a second warning, so the switch to memory has to be reported
        // exactly once.
        var warning = Assert.Single(warnings);
        Assert.Contains("in memory", warning, StringComparison.Ordinal);
        Assert.Equal(6, store.Load("Level", 1));
        Assert.Equal("NewWeaponScene", store.Load("Scene", ""));

        // The session stays in memory, so later saves are not lost either.
        store.Save("CoinNum", 3f);
        Assert.Equal(3f, store.Load("CoinNum", 0f));
    }

    [Fact]
    public void A_snapshot_reads_the_file_without_creating_anything_beside_it()
    {
        using (var store = SqliteSaveStore.OpenFile(StorePath))
        {
            store.Save("Level", 9);
            store.Save("Sound", false);
        }
        // Sorted because GetFiles promises no order, and taken after the store has closed so that
        // its own side files do not blur the comparison.
        var before = Directory.GetFiles(_folder.Path).Order().ToArray();

        var snapshot = SqliteSaveStore.ReadSnapshot(StorePath);

        Assert.Equal(9, snapshot.Load("Level", 1));
        Assert.False(snapshot.Load("Sound", true));
        Assert.Equal(before, Directory.GetFiles(_folder.Path).Order().ToArray());
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}

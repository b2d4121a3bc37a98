using Edgewise.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Tests.Storage;

/// <summary>
/// The journal a save lands in before the store file has it: what a killed process leaves there must come back whole,
/// in order, however the ring has wrapped, and nothing else may.
/// </summary>
[Collection("Serial")]
public sealed class SaveJournalTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string StorePath => _folder.Combine(SaveStoreFactory.FileName);

    private string RingPath => _folder.Combine("ring");

    [Fact]
    public void What_a_ring_holds_after_many_laps_is_exactly_the_saves_not_taken_in_oldest_first()
    {
        // 16 slots: entries of one and of three slots (a long key) wrap the ring many times, leaving zeros at its end.
        var written = new List<(string Key, long Value)>();
        using (var ring = SaveJournal.Open(RingPath, slots: 16))
        {
            for (var i = 0; i < 200; i++)
            {
                var key = i % 3 == 0 ? "Weapon" + new string('x', 100) + i : "K" + (i % 5);
                Assert.True(ring.TryAppend(key, SaveValueType.Int, i, null), $"save {i} found no room");
                written.Add((key, i));
                // The store takes in all but the last few, as its thread would.
                if (i % 4 == 3 && i < 196) ring.Release(ring.Head);
            }
            Assert.True(ring.Head - ring.Tail <= ring.SlotCount);
        }

        using var reopened = SaveJournal.Open(RingPath, slots: 16);
        var left = reopened.ReadLeft();

        Assert.Equal(written.Skip(196).ToList(), left.Select(e => (e.Key, (long)e.Value!)).ToList());
        Assert.Equal(left.Select(e => e.Sequence).Order(), left.Select(e => e.Sequence));
    }

    [Fact]
    public void A_full_ring_takes_nothing_and_an_entry_cut_short_is_ignored()
    {
        using (var ring = SaveJournal.Open(RingPath, slots: 8))
        {
            var taken = 0;
            while (ring.TryAppend("CoinNum", SaveValueType.Float, BitConverter.DoubleToInt64Bits(1.5 * taken), null)) taken++;
            Assert.Equal(8, taken);
            Assert.False(ring.TryAppend("Level", SaveValueType.Int, 1, null));
            // Larger than a quarter of the ring: never journalled, whatever the room.
            ring.Release(ring.Head);
            Assert.False(ring.TryAppend("Scene", SaveValueType.String, 0, new string('s', 200)));
            Assert.True(ring.TryAppend("Scene", SaveValueType.String, 0, "Boss"));
            Assert.True(ring.TryAppend("Vibate", SaveValueType.Bool, 1, null));
        }
        // A kill in the middle of the copy: the last entry's bytes only partly written.
        var bytes = File.ReadAllBytes(RingPath);
        bytes[SaveJournal.SlotBytes + 30] ^= 0x5A;
        File.WriteAllBytes(RingPath, bytes);

        using var reopened = SaveJournal.Open(RingPath, slots: 8);
        var left = Assert.Single(reopened.ReadLeft());
        Assert.Equal(("Scene", SaveValueType.String, (object?)"Boss"), (left.Key, left.Type, left.Value));
    }

    [Fact]
    public void A_ring_of_another_size_gives_up_its_saves_before_it_is_made_anew()
    {
        using (var small = SaveJournal.Open(RingPath, slots: 8))
        {
            Assert.True(small.TryAppend("Level", SaveValueType.Int, 12, null));
            Assert.True(small.TryAppend("Vibate", SaveValueType.Bool, 0, null));
        }

        using var ring = SaveJournal.Open(RingPath, slots: 32);
        Assert.Equal([("Level", (object?)12L), ("Vibate", 0L)], ring.ReadLeft().Select(e => (e.Key, e.Value)));
        Assert.Equal(32L * SaveJournal.SlotBytes, new FileInfo(RingPath).Length);
    }

    [Fact]
    public void A_save_too_large_for_the_journal_goes_straight_into_the_file_after_every_earlier_one()
    {
        var huge = new string('é', 300_000);
        var store = SqliteSaveStore.OpenFile(StorePath, takeIn: false);
        store.Save("Scene", "Shop");
        store.Save("Notes", huge);
        store.Save("Scene", "Boss");
        Assert.Equal(1, store.DirectSaves);
        Assert.Equal(huge, store.Load("Notes", ""));
        store.CloseAsIfKilled();

        // Read-only, as a folder that cannot be written gives it: the journal's saves are newer than the file's.
        var snapshot = SqliteSaveStore.ReadSnapshot(StorePath);
        Assert.Equal("Boss", snapshot.Load("Scene", ""));
        Assert.Equal(huge, snapshot.Load("Notes", ""));
        using var reopened = SqliteSaveStore.OpenFile(StorePath);
        Assert.Equal("Boss", reopened.Load("Scene", ""));
        Assert.Equal(huge, reopened.Load("Notes", ""));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_second_store_on_the_same_file_writes_directly_and_both_keep_their_saves()
    {
        using var first = SqliteSaveStore.OpenFile(StorePath);
        using (var second = SqliteSaveStore.OpenFile(StorePath))
        {
            Assert.Contains("journal", Assert.Single(_log.Lines.Messages(LogLevel.Information)), StringComparison.Ordinal);
            second.Save("Level", 7);
            Assert.Equal(1, second.DirectSaves);
        }
        first.Save("CoinNum", 5f);
        first.Dispose();
        Assert.Empty(_log.Warnings);

        Assert.False(File.Exists(StorePath + SaveJournal.Suffix));
        using var reopened = SqliteSaveStore.OpenFile(StorePath);
        Assert.Equal(7, reopened.Load("Level", 1));
        Assert.Equal(5f, reopened.Load("CoinNum", 0f));
    }

    [Fact]
    public void A_checkpoint_asked_for_at_a_scene_load_is_done_by_the_store_s_own_thread_with_every_save_before_it()
    {
        using var store = SqliteSaveStore.OpenFile(StorePath);
        for (var i = 0; i < 100; i++) store.Save("CoinNum", (float)i);
        store.Checkpoint();
        // Saves go on while the fold runs.
        store.Save("Level", 4);

        // The file alone (no log) holds the saves once the fold is done; until then it has no table at all.
        var until = DateTime.UtcNow.AddSeconds(20);
        float folded;
        while (true)
        {
            try
            {
                folded = SqliteSaveStore.ReadSnapshot(StorePath).Load("CoinNum", -1f);
                break;
            }
            catch (Microsoft.Data.Sqlite.SqliteException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(10);
            }
        }
        Assert.Equal(99f, folded);
        Assert.Equal(4, store.Load("Level", 1));
        Assert.Empty(_log.Warnings);
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}

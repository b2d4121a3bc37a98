using Edgewise.Engine.Logging;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Storage;

/// <summary>
/// The store's taking-in: the thread that moves the journal's saves into the table, and the checkpoint that folds the
/// log back into the file. Everything here talks to SQLite under <c>_gate</c>.
/// </summary>
public sealed partial class SqliteSaveStore
{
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

    private void TakeInLoop(object? openersLog)
    {
        // The thread's lines go where the lines of the thread that opened the store go (a test's host keeps its own).
        using var capture = openersLog is ILogger log ? Log.CaptureOnThisThread(log) : default;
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

    private void StopTaking()
    {
        if (_taker is null) return;
        _stopping = true;
        _wake.Set();
        _taker.Join();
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
}

/*
 * Checks that the event log survives restarts, stays within its capacity and copes with bad input
 * or an unusable location. Each test opens a log on its own temporary folder, appends events and
 * reads them back with Recent, which returns the oldest first. The clock is a field the tests can
 * move, so stored times are exact. Teardown must release the pooled database connections before
 * the folder is deleted.
 */
using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Tests.Storage;
using Microsoft.Data.Sqlite;

namespace Edgewise.Engine.Tests.Outside;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters because the
/// teardown clears connection pools for the whole process.
/// </summary>
[Collection("Serial")]
public sealed class EventLogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private DateTimeOffset _now = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The lambda reads _now when the log asks for the time, so moving the field after opening
    /// changes the stamp of later events.
    /// </summary>
    private IEventLog Open(int capacity = 50) => SqliteEventLog.Open(_folder.Path, () => _now, capacity);

    [Fact]
    public void Events_outlive_the_app_and_each_launch_is_numbered_after_the_last()
    {
        // The inner block closes the first log before the second opens on the same folder,
        // standing for an app that quits and starts again.
        using (var first = (SqliteEventLog)Open())
        {
            Assert.Equal(1, first.Launch);
            first.Append("attribution", "install", "token=k2******");
            _now = _now.AddMinutes(3);
            first.Append("analytics", "007");
        }
        using var second = (SqliteEventLog)Open();
        second.Append("analytics", "008");

        Assert.Equal(2, second.Launch);
        var events = second.Recent(10);
        Assert.Equal(["install", "007", "008"], events.Select(e => e.Name));
        Assert.Equal([1L, 1L, 2L], events.Select(e => e.Launch));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 10, 3, 0, TimeSpan.Zero), events[1].Time);
        Assert.True(second.Any("attribution", "install"));
        Assert.False(second.Any("attribution", "uninstall"));
    }

    /// <summary>
    /// Of e0 to e24 the last ten, e15 to e24, remain. Recent is asked for 100 so that its own limit
    /// cannot hide surplus rows.
    /// </summary>
    [Fact]
    public void The_log_keeps_only_its_capacity_dropping_the_oldest()
    {
        using var log = (SqliteEventLog)Open(capacity: 10);
        for (var i = 0; i < 25; i++) log.Append("analytics", "e" + i);

        Assert.Equal(10, log.CountRows());
        Assert.Equal(Enumerable.Range(15, 10).Select(i => "e" + i), log.Recent(100).Select(e => e.Name));
    }

    [Fact]
    public void A_name_from_a_caller_is_stored_as_data_and_cut_to_the_limit()
    {
        using var log = (SqliteEventLog)Open();
        // The quote would end a string literal if the name were pasted into SQL. The 500 extra
        // letters take the text past the length limit.
        var hostile = "x'); DROP TABLE events; --" + new string('y', 500);
        log.Append("analytics", hostile);

        var stored = Assert.Single(log.Recent(5));
        Assert.Equal(hostile[..EventLogLimits.MaxTextLength], stored.Name);
        Assert.Equal(1, log.CountRows());
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_and_a_fresh_log_started()
    {
        var path = _folder.Combine(SqliteEventLog.FileName);
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, garbage);
        // The capture has to start before Open, because that is where the warning is written.
        using var capture = new LogCapture();

        using var log = (SqliteEventLog)Open();
        log.Append("analytics", "001");

        Assert.True(log.IsPersistent);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteEventLog.FileName + ".corrupt-*"));
        // The unreadable file must be kept byte for byte, not merely renamed after a partial
        // overwrite.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(capture.Warnings, w => w.Contains("moved to", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_the_events_in_memory()
    {
        // A plain file sits where a parent folder would be needed, so creating the "saves" folder
        // beneath it fails.
        var blocker = _folder.Combine("file");
        File.WriteAllText(blocker, "");
        using var capture = new LogCapture();

        var log = SqliteEventLog.Open(Path.Combine(blocker, "saves"), () => _now);
        log.Append("analytics", "001");

        Assert.IsType<MemoryEventLog>(log);
        Assert.Single(log.Recent(5));
        Assert.Contains(capture.Warnings, w => w.Contains("stay in memory", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a log is disposed, and Windows
        // will not delete an open file.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}

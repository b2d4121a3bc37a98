/*
 * Runs EarlyStart on a temporary data folder, with a delegate standing for the run's checks: on
 * false the saves folder must stay empty, on true the store and event log can be taken over and
 * used.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.Tests.App;

/// <summary>What the window's start opens on a worker while the window opens, and what it leaves alone.</summary>
public sealed class EarlyStartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ew-early-" + Guid.NewGuid().ToString("N"));

    private GameApp App() =>
        new(CommandLine.Parse(["--data-dir", _dataDir, "--offline"], TextWriter.Null, TextWriter.Null, out _)
            ?? throw new InvalidOperationException("the test's options do not parse"));

    [Fact]
    public void A_run_that_fails_its_checks_writes_nothing_under_the_data_folder()
    {
        // The block disposes the early start before the folder is inspected.
        using (var early = new EarlyStart(App(), () => false))
        {
            Assert.NotNull(early.Fonts());
        }
        Assert.False(Directory.Exists(Path.Combine(_dataDir, "saves")) && Directory.EnumerateFileSystemEntries(Path.Combine(_dataDir, "saves")).Any());
    }

    [Fact]
    public void A_run_that_passes_gets_the_player_store_and_the_event_log_opened_for_it()
    {
        var app = App();
        using var early = new EarlyStart(app, () => true);
        using var store = (IDisposable)app.OpenSaveStore(early.TakeSaveStore());
        var saves = (ISaveStore)store;
        Assert.True(saves.IsPersistent);
        saves.Save("early-test", 7);
        Assert.Equal(7, saves.Load("early-test", 0));
        Assert.True(File.Exists(Path.Combine(_dataDir, "saves", SaveStoreFactory.FileName)));
        // Using declarations are disposed in reverse order: log, store, then early start, all
        // before Dispose deletes the folder.
        using var events = (IDisposable)early.TakeEventLog();
    }

    public void Dispose()
    {
        try
        {
            // A folder that was never created throws DirectoryNotFoundException, an IOException,
            // so it is tolerated too.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/*
 * Launches the whole program headlessly and then reads what it recorded about ads, attribution and
 * analytics. Run starts one launch against the instance's temporary data folder; Events reads the
 * SQLite event log that the launch left there. The tests compare those rows with the text log and
 * the error output, so a launch must have finished before either is read.
 */
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Game.Outside;
using Microsoft.Data.Sqlite;

namespace Edgewise.Desktop.Tests.App;

[Collection("Serial")]
public sealed class OutsideRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ew-outside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Calls within one test share the data folder, so a second call acts as the second launch of
    /// the same installation.
    /// </summary>
    private int Run(TextWriter error, params string[] args)
    {
        var all = args.Concat(["--headless", "--seed", "3", "--data-dir", _dataDir]).ToArray();
        var options = CommandLine.Parse(all, TextWriter.Null, TextWriter.Null, out _) ?? throw new InvalidOperationException("the test's options do not parse");
        return Program.Run(options, error);
    }

    private List<string> Events()
    {
        // Without pooling, disposing the connection really closes the database file, so it is free
        // for the next launch and for deletion.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataDir, "saves", SqliteEventLog.FileName), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // Each event becomes one string in order of id, such as "1 attribution install ...", so a
        // test can match launch, source and name by prefix.
        cmd.CommandText = "SELECT launch || ' ' || source || ' ' || name || ' ' || detail FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows;
    }

    [Fact]
    public void Two_launches_record_one_install_two_launches_and_never_a_secret_in_clear()
    {
        // The values to search for come from the settings in the content folder, so the check
        // follows the settings if they change.
        var settings = AppSettingsFile.Load(ContentFolder.FindDefault());
        var error = new StringWriter();

        Assert.True(Run(error, "--frames", "240") == 0, error.ToString());
        Assert.True(Run(error, "--frames", "60", "--lang", "ja") == 0, error.ToString());

        var events = Events();
        Assert.Single(events, e => e.StartsWith("1 attribution install ", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("1 attribution launch ", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("2 attribution launch ", StringComparison.Ordinal));
        Assert.Contains(events, e => e.StartsWith("1 analytics activate_app", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "edgewise.log"));
        Assert.Contains("初始化Facebook", log, StringComparison.Ordinal);
        // Each value is looked for in all three places a launch writes text: the log, the error
        // output and the event rows.
        foreach (var secret in new[] { settings.AdsGameId, settings.AttributionAppToken, settings.AnalyticsAppId })
        {
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, error.ToString(), StringComparison.Ordinal);
            Assert.All(events, e => Assert.DoesNotContain(secret, e, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Offline_the_game_plays_on_and_starts_neither_ads_nor_analytics()
    {
        var error = new StringWriter();
        Assert.True(Run(error, "--frames", "300", "--offline") == 0, error.ToString());

        var log = File.ReadAllText(Path.Combine(_dataDir, "logs", "edgewise.log"));
        Assert.DoesNotContain("初始化Facebook", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Ad service initialised", log, StringComparison.Ordinal);
        Assert.Contains("scene 02GameScene", log, StringComparison.Ordinal);
        // The spaces around the word match the source column as Events joins it.
        Assert.DoesNotContain(Events(), e => e.Contains(" analytics ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Connections opened elsewhere in the process may be pooled and still hold the database
        // file, so the pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/*
 * Checks what the analytics and attribution managers send to their clients and write to the log.
 * The clients are mostly the local ones, which write to an in-memory event log, so a test calls a
 * manager or wins a level and then reads the events back. Events sent before a client has started
 * are queued and written once Init completes. Attribution is separate: it records an install and
 * launches as soon as its manager is running.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Services;

namespace Edgewise.Game.Tests.Outside;

public sealed class AnalyticsTests
{
    [Theory]
    [InlineData(7, "007")]
    [InlineData(42, "042")]
    [InlineData(123, "123")]
    public void Winning_a_level_reports_its_number_padded_to_three_digits(int level, string name)
    {
        var store = new MemorySaveStore();
        // Saved before the game starts, so that the scene loads with this as the current level.
        store.Save(Constants.Level, level);
        using var run = new StartRun(store);
        run.Host.Scenes.LoadScene(Constants.GameScene);
        run.Step(3);
        // Start-up lines are dropped, which leaves those written from the win onwards.
        run.Run.Log_.Clear();

        GameManager.Instance!.gamePass = true;
        run.Step(2);

        // App activations share this source, so they are filtered out to leave the level event
        // alone.
        var levelEvents = run.Events.Recent(50).Where(e => e.Source == LocalAnalyticsClient.Source && e.Name != LocalAnalyticsClient.ActivateEvent).ToList();
        var reported = Assert.Single(levelEvents);
        Assert.Equal(name, reported.Name);
        Assert.Equal("", reported.Detail);
        Assert.Contains("Facebook 自定义事件：LV" + name, run.Run.InfoLines);
        // The event names the level just won, not the next: a win on 7 reports "007" while the
        // save moves on to 8.
        Assert.Equal(level + 1, store.Load(Constants.Level, 0));
    }

    [Fact]
    public void Init_on_a_started_client_only_activates_the_app_again()
    {
        using var run = new GameTestHost();
        // A fixed clock gives events the same time on each run, so nothing here depends on the
        // real one.
        var log = new MemoryEventLog(() => DateTimeOffset.UnixEpoch);
        var client = new LocalAnalyticsClient(log);
        run.Host.Services.Set<IAnalyticsClient>(client);
        var manager = GameObject.Create(run.Host, "FacebookManager").AddComponent<FacebookManager>();

        manager.Init();
        manager.Init();

        Assert.Equal(1, client.InitCount);
        // The first Init logs the start and its success. The second logs only its opening line,
        // because the client is already running and is just activated again.
        Assert.Equal(["初始化Facebook", "----------------Continue with Facebook SDK---------------------", "初始化Facebook"], run.InfoLines);
        Assert.Equal(2, log.Recent(10).Count(e => e.Name == LocalAnalyticsClient.ActivateEvent));
    }

    [Fact]
    public void Events_before_the_client_starts_are_kept_and_written_when_it_does()
    {
        var log = new MemoryEventLog(() => DateTimeOffset.UnixEpoch);
        var client = new LocalAnalyticsClient(log);
        // Five events more than the queue holds, sent before Init. None may reach the log yet.
        for (var i = 0; i < LocalAnalyticsClient.MaxQueued + 5; i++) client.LogAppEvent("e" + i);
        Assert.Equal(0, log.Count);

        client.Init(() => { }, _ => { });

        Assert.Equal(LocalAnalyticsClient.MaxQueued, log.Count);
        Assert.Equal(5, client.Dropped);
        // Recent lists the oldest first. With e0 to e4 dropped, the first kept is e5, so a full
        // queue gives up its oldest events and not the new ones.
        Assert.Equal("e5", log.Recent(1000)[0].Name);
    }

    [Fact]
    public void A_failed_start_logs_the_failure_line()
    {
        using var run = new GameTestHost();
        run.Host.Services.Set<IAnalyticsClient>(new NeverStarts());
        var manager = GameObject.Create(run.Host, "FacebookManager").AddComponent<FacebookManager>();

        manager.Init();

        // Completion is called even though the client did not start, so the manager must look at
        // IsInitialized to choose this line over the success one.
        Assert.Equal(["初始化Facebook", "--------------Failed to Initialize the Facebook SDK--------------"], run.InfoLines);
    }

    [Fact]
    public void FBEventByName_reports_the_name_and_logs_it()
    {
        using var run = new GameTestHost();
        var log = new MemoryEventLog(() => DateTimeOffset.UnixEpoch);
        var client = new LocalAnalyticsClient(log);
        client.Init(() => { }, _ => { });
        run.Host.Services.Set<IAnalyticsClient>(client);
        var manager = GameObject.Create(run.Host, "FacebookManager").AddComponent<FacebookManager>();

        manager.FBEventByName("shop_open");

        // The name goes to the client as given, while the log line puts its own prefix before it.
        Assert.Equal("shop_open", log.Recent(1)[0].Name);
        Assert.Contains("Facebook 自定义事件：shop_open", run.InfoLines);
    }

    [Fact]
    public void The_first_start_records_the_install_and_every_start_a_launch_with_the_token_masked()
    {
        using var run = new GameTestHost();
        var log = new MemoryEventLog(() => DateTimeOffset.UnixEpoch);
        run.Host.Services.Set<IAttributionClient>(new LocalAttributionClient(log));
        run.Host.Services.Set(new AppSettings
        {
            AdsGameId = "3748291",
            AttributionAppToken = "k2v9x7q4m1zt",
            AnalyticsAppId = "418203957712630",
            AnalyticsAppName = "Edgewise",
            PrivacyPolicyUrl = "https://example.org/privacy",
        });
        // Two managers act as two starts of the game over the same client: the install is recorded
        // once, the launch twice.
        GameObject.Create(run.Host, "AdjustManager").AddComponent<AdjustManager>();
        GameObject.Create(run.Host, "AdjustManager2").AddComponent<AdjustManager>();
        run.Headless.Step();

        Assert.Equal(["install", "launch", "launch"], log.Recent(10).Select(e => e.Name));
        // Each detail carries the token's first two characters and the mask, so the full token
        // stays out of the event log.
        Assert.All(log.Recent(10), e => Assert.Contains("token=k2" + SecretText.MaskText, e.Detail, StringComparison.Ordinal));
        // Each manager leaves its own object named Adjust in the persistent scene, so two starts
        // give two anchors.
        Assert.Equal(2, run.Host.Scenes.PersistentScene.Roots.Count(r => r.Name == "Adjust" && r.GetComponent<AttributionAnchor>() is not null));
    }

    /// <summary>
    /// Reports completion while IsInitialized stays false, which is how a failed start looks to the
    /// manager. ActivateApp throws, so a manager that went by the callback alone would fail the
    /// test.
    /// </summary>
    private sealed class NeverStarts : IAnalyticsClient
    {
        public bool IsInitialized => false;

        public void Init(Action onInitComplete, Action<bool> onHideApp) => onInitComplete();

        public void ActivateApp() => throw new InvalidOperationException("a client that did not start is not activated");

        public void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null)
        {
        }
    }
}

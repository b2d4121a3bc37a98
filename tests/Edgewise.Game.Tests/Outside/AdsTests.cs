/*
 * Drives the ad wrapper and the show-ad forwarder against a scripted ad service in a headless
 * host. ShowAd on the forwarder reaches the service through the registered wrapper, and the result
 * comes back in a later frame to be credited to whichever scene name is then saved. The tests
 * share that path through AdRun, and they read the outcome from the save flags, the log and the
 * service's own records. Init on the wrapper has to run before a request can show a video, and a
 * separate group covers the interstitial's polling.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Services;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Outside;

public sealed class AdsTests
{
    private const string Skip = "Video was skipped - Do NOT reward the player";

    /// <summary>
    /// Settings and the ad service are registered before the components are added, so they are
    /// there whenever a component looks for them. Init is left to each test, because some need the
    /// wrapper while it is still unregistered. Disposing it ends the host.
    /// </summary>
    private sealed class AdRun : IDisposable
    {
        public AdRun(ScriptedAdService? service = null)
        {
            Ads = service ?? new ScriptedAdService();
            Run = new GameTestHost();
            Run.Host.Services.Set(new AppSettings
            {
                AdsGameId = "3748291",
                AttributionAppToken = "k2v9x7q4m1zt",
                AnalyticsAppId = "418203957712630",
                AnalyticsAppName = "Edgewise",
                PrivacyPolicyUrl = "https://example.org/privacy",
            });
            Run.Host.UseAds(Ads);
            var root = GameObject.Create(Run.Host, "Outside");
            Wrapper = root.AddComponent<AdsScripte>();
            Manager = GameObject.Create(Run.Host, "ShowAdManager").AddComponent<ShowAdManager>();
        }

        public GameTestHost Run { get; }

        public ScriptedAdService Ads { get; }

        public AdsScripte Wrapper { get; }

        public ShowAdManager Manager { get; }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The lower-case scene name shows that the match is case-sensitive, and the value 7, which is
    /// no named result, shows that an unknown result does nothing. Log texts are compared character
    /// for character, so they must stay exactly as the game writes them.
    /// </summary>
    public static TheoryData<AdResult, string?, string[], string?> ResultRows => new()
    {
        // result, "Scene" (null: never saved), log lines in order ("W:" warning, "E:" error), flag raised
        { AdResult.Failed, Constants.NewWeaponScene, ["E:Video failed to show"], null },
        { AdResult.Skipped, Constants.NewWeaponScene, ["W:" + Skip, "关闭视取消频获得武器"], null },
        { AdResult.Skipped, Constants.FuhuoScene, ["W:" + Skip, "关闭视频取消复活"], null },
        { AdResult.Skipped, "Elsewhere", ["W:" + Skip], null },
        { AdResult.Finished, Constants.NewWeaponScene, ["看视频获得武器成功"], Constants.NewWeaponSceneSuccess },
        { AdResult.Finished, Constants.FuhuoScene, ["看视频复活成功"], Constants.FuhuoSceneSuccess },
        { AdResult.Finished, null, [], null },
        { AdResult.Finished, "newweaponscene", [], null },
        { (AdResult)7, Constants.FuhuoScene, [], null },
    };

    [Theory]
    [MemberData(nameof(ResultRows))]
    public void Each_result_logs_its_lines_and_raises_only_the_flag_of_the_latest_request(AdResult result, string? scene, string[] lines, string? flag)
    {
        using var ads = new AdRun();
        if (scene is not null) SaveData.SetString(Constants.Scene, scene);
        // Drops whatever was logged during set-up, so that the comparison below covers only the
        // lines of this one call.
        ads.Run.Log_.Clear();

        ads.Wrapper.HandleShowResult(result);

        // Puts the level into the text, so a single comparison checks level, wording, order and
        // number of lines.
        var logged = ads.Run.Log_.Lines.Select(l => l.Level switch
        {
            LogLevel.Warning => "W:" + l.Message,
            LogLevel.Error => "E:" + l.Message,
            _ => l.Message,
        });
        Assert.Equal(lines, logged);
        // Both flags are checked for each row. With a null flag both comparisons give false, so
        // neither reward may be raised.
        Assert.Equal(flag == Constants.NewWeaponSceneSuccess, SaveData.GetBool(Constants.NewWeaponSceneSuccess, false));
        Assert.Equal(flag == Constants.FuhuoSceneSuccess, SaveData.GetBool(Constants.FuhuoSceneSuccess, false));
    }

    [Fact]
    public void A_finished_video_arrives_in_a_later_frame_and_is_credited_to_the_latest_scene()
    {
        using var ads = new AdRun();
        ads.Wrapper.Init();
        SaveData.SetString(Constants.Scene, Constants.FuhuoScene);

        ads.Manager.ShowAd();
        // Checked before any frame has run: the request alone must not grant the reward.
        Assert.False(SaveData.GetBool(Constants.FuhuoSceneSuccess, false), "the result never arrives inside the request");
        // A newer request, for the other reward, before the first video has closed.
        SaveData.SetString(Constants.Scene, Constants.NewWeaponScene);
        // The pending result is delivered in this frame, after the saved scene has changed. The
        // wrapper reads the name at that moment, so the reward goes to the newer request and the
        // first one gets nothing.
        ads.Run.Headless.Step();

        Assert.Equal(["rewardedVideo"], ads.Ads.Shows);
        Assert.True(SaveData.GetBool(Constants.NewWeaponSceneSuccess, false));
        Assert.False(SaveData.GetBool(Constants.FuhuoSceneSuccess, false));
    }

    [Fact]
    public void A_result_pending_across_a_scene_load_still_reaches_the_wrapper()
    {
        using var ads = new AdRun();
        ads.Wrapper.Init();
        SaveData.SetString(Constants.Scene, Constants.NewWeaponScene);
        // The result is now waiting, and the load below happens before the frame that would
        // deliver it. The wrapper therefore has to outlive the scene it was created in.
        ads.Manager.ShowAd();
        ads.Run.Host.Scenes.Register("Next", _ => { });

        ads.Run.Host.Scenes.LoadScene("Next");
        ads.Run.Headless.Step();

        Assert.True(SaveData.GetBool(Constants.NewWeaponSceneSuccess, false));
        // Nothing may be left waiting, so the result was handed over and not just kept.
        Assert.Equal(0, ads.Ads.PendingResults);
    }

    [Fact]
    public void Count_grows_on_every_request_whether_or_not_a_video_shows()
    {
        using var ads = new AdRun();
        ads.Manager.ShowAd(); // the wrapper is not registered yet (no network so far)
        ads.Wrapper.Init();
        ads.Manager.ShowAd();
        ads.Ads.Ready = false;
        ads.Manager.ShowAd();
        ads.Ads.IsSupported = false;
        ads.Manager.ShowAd();

        // The four requests meet an unregistered wrapper, a ready service, one that is not ready
        // and one that is unsupported. Only the second shows a video, yet each is counted.
        Assert.Equal(4, ads.Manager.count);
        Assert.Single(ads.Ads.Shows);
    }

    [Fact]
    public void Init_registers_the_wrapper_survives_loads_and_starts_the_service_once()
    {
        using var ads = new AdRun();
        // Adding the component is not enough to register the wrapper; that waits for Init.
        Assert.Null(AdsScripte.Instance);

        ads.Wrapper.Init();
        ads.Wrapper.Init();
        ads.Run.Host.Scenes.Register("Empty", _ => { });
        ads.Run.Host.Scenes.LoadScene("Empty");

        Assert.Same(ads.Wrapper, AdsScripte.Instance);
        Assert.Same(ads.Manager, ShowAdManager.Instance);
        // Init ran twice, but the service records one start, and the scene load has not undone the
        // registration.
        Assert.Equal([("3748291", false)], ads.Ads.Initializations);
        var announced = Assert.Single(ads.Run.InfoLines, l => l.StartsWith("Ad service initialised", StringComparison.Ordinal));
        Assert.DoesNotContain("3748291", announced, StringComparison.Ordinal);
        // The log line shows the first two characters of the game id followed by the mask, never
        // the whole id.
        Assert.Contains("37" + SecretText.MaskText, announced, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_wrapper_or_forwarder_destroys_its_own_object()
    {
        using var ads = new AdRun();
        ads.Wrapper.Init();
        // The two duplicates are found at different moments: the wrapper in its Init, the
        // forwarder as soon as it is added. In both cases the first instance stays registered.
        var second = GameObject.Create(ads.Run.Host, "Outside2").AddComponent<AdsScripte>();
        var forwarder = GameObject.Create(ads.Run.Host, "ShowAdManager2").AddComponent<ShowAdManager>();

        second.Init();

        Assert.True(second.IsDestroyed);
        Assert.True(forwarder.IsDestroyed);
        Assert.Same(ads.Wrapper, AdsScripte.Instance);
        Assert.Same(ads.Manager, ShowAdManager.Instance);
    }

    [Fact]
    public void An_unsupported_service_registers_the_wrapper_but_is_never_started()
    {
        using var ads = new AdRun(new ScriptedAdService { IsSupported = false });
        ads.Wrapper.Init();

        Assert.Same(ads.Wrapper, AdsScripte.Instance);
        // Registration does not depend on support, so callers still find the wrapper; only the
        // start of the service is left out.
        Assert.Empty(ads.Ads.Initializations);
    }

    [Fact]
    public void The_interstitial_polls_every_fifteen_hundredths_until_ready_then_shows_once()
    {
        using var ads = new AdRun();
        ads.Wrapper.Init();
        ads.Ads.SetReady("video", false);
        ads.Wrapper.ShowInterstitial();

        ads.Run.Headless.StepSeconds(3f);
        Assert.Empty(ads.Ads.Shows);
        var asked = ads.Ads.ReadyQuestions;
        // Three seconds at one question per 0.15 s is 20, with two either way allowed for frame
        // timing.
        Assert.InRange(asked, 3f / 0.15f - 2, 3f / 0.15f + 2);

        ads.Ads.SetReady("video", true);
        ads.Run.Headless.StepSeconds(1f);
        Assert.Equal(["video"], ads.Ads.Shows);
        // Another second has room for six more polls. At most two further questions means that
        // polling stopped once the video was shown.
        Assert.InRange(ads.Ads.ReadyQuestions, asked + 1, asked + 2);
    }

    [Fact]
    public void The_interstitial_routine_ends_with_the_wrapper()
    {
        using var ads = new AdRun();
        ads.Ads.SetReady("video", false);
        ads.Wrapper.ShowInterstitial();
        ads.Run.Headless.Step(2);

        ads.Wrapper.GameObject.Destroy();
        ads.Run.Headless.Step();
        // Counted one frame after the wrapper is destroyed, so a question asked in that last frame
        // is not held against it. The video is made ready only afterwards, when a routine still
        // running would ask again and show it.
        var asked = ads.Ads.ReadyQuestions;
        ads.Ads.SetReady("video", true);
        ads.Run.Headless.StepSeconds(1f);

        Assert.Equal(asked, ads.Ads.ReadyQuestions);
        Assert.Empty(ads.Ads.Shows);
    }
}

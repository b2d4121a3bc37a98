/*
 * Follows the start scene from launch into the game: starting weapon, loading bar, and the start
 * of the ad, analytics and attribution services. Each test builds a StartRun, changes store,
 * network or loading speed, starts the scene and steps frames. The timing tests count 60 frames to
 * the second: the bar waits one second, then climbs at most one percent a frame.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Tests.Outside;

public sealed class StartSceneTests
{
    [Fact]
    public void A_fresh_store_owns_and_wears_weapon_0_after_the_start_scene()
    {
        var store = new MemorySaveStore();
        using var run = new StartRun(store);
        run.Start();

        // Reading with -1 as default tells a stored 0 or 1 from a key that was not written.
        Assert.Equal(1, store.Load(Constants.WeaponState(0), -1));
        Assert.Equal(0, store.Load(Constants.CurrWeaponIndex, -1));
    }

    [Fact]
    public void A_second_launch_keeps_the_current_weapon()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.WeaponState(0), 1);
        store.Save(Constants.CurrWeaponIndex, 3);
        using var run = new StartRun(store);
        run.Start();

        Assert.Equal(3, store.Load(Constants.CurrWeaponIndex, -1));
        Assert.Equal(1, store.Load(Constants.WeaponState(0), -1));
    }

    [Fact]
    public void A_load_ready_at_once_still_climbs_one_percent_a_frame_and_switches_after_a_second_and_a_hundred_frames()
    {
        using var run = new StartRun();
        // The load completes in one step, so only the bar's own pace can hold back the switch.
        run.Host.Scenes.BackgroundLoadStep = 1f;
        run.Start();
        var loading = run.Loading;
        var shown = new List<float>();
        var frames = 0;
        // The limit of 400 frames keeps a switch that does not come from looping forever; the
        // assertion below then reports it.
        while (!run.InGame && frames < 400)
        {
            run.Step();
            frames++;
            shown.Add(loading.NowProcess);
        }

        Assert.True(run.InGame, "the game scene follows the full bar");
        var climbing = shown.SkipWhile(p => p == 0f).ToList();
        // After the leading zeros the list must be exactly 1 to 100. A second 100 would fail, so
        // the switch has to come in the very frame that fills the bar, and the few spare frames
        // allowed below can fall only before the climb.
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (float)i), climbing);
        Assert.True(frames >= 60 + 100, $"switched after {frames} frames; no earlier than 1 s plus 100 frames");
        Assert.True(frames <= 60 + 100 + 3, $"switched after {frames} frames; a ready load switches as soon as the bar is full");
    }

    [Fact]
    public void The_bar_never_passes_the_real_progress()
    {
        using var run = new StartRun();
        run.Host.Scenes.BackgroundLoadStep = 0.001f; // 0.1 % a frame: the real load is the slow side
        run.Start();
        run.Run.Headless.StepSeconds(1.2f);
        for (var i = 0; i < 200; i++)
        {
            run.Step();
            // The 1.2 seconds above are 72 frames: 60 of waiting and 12 of loading, so pass i ends
            // with i + 13 loading frames. For i = 0 that allows 1.3 % plus 0.5 % of slack, 1.8 %
            // in all.
            Assert.True(run.Loading.NowProcess <= 100f * 0.001f * (i + 13) + 0.5f, $"frame {i}: the bar shows {run.Loading.NowProcess} %");
        }
        Assert.False(run.InGame);
    }

    [Fact]
    public void With_canGoto_false_the_bar_fills_but_the_game_scene_is_never_activated()
    {
        using var run = new StartRun();
        run.Start();
        run.Loading.canGoto = false;
        // Ten seconds of frames is far more than the wait and the climb need, so a bar that is
        // full without a switch shows the scene is being held back.
        run.Step(600);

        Assert.Equal(100f, run.Loading.NowProcess);
        Assert.Equal(1f, run.Loading.sliderFront.FillAmount);
        Assert.False(run.Loading.ActivationAllowed);
        Assert.False(run.InGame);
    }

    [Fact]
    public void FloorSlider_sets_the_fill()
    {
        using var run = new StartRun();
        run.Start();
        run.Loading.FloorSlider(0.42f);
        Assert.Equal(0.42f, run.Loading.sliderFront.FillAmount);
    }

    [Fact]
    public void The_services_start_only_once_the_network_is_reachable_the_ad_wrapper_first()
    {
        using var run = new StartRun(network: NetworkReachability.NotReachable);
        run.Start();
        run.Step(200);

        // The game is already running at this point, so the services must be started by something
        // that outlives the start scene and keeps watching the network.
        Assert.Null(AdsScripte.Instance);
        Assert.False(run.Analytics.IsInitialized);
        Assert.Empty(run.Ads.Initializations);
        Assert.True(run.InGame, "the game loads and plays without the network");

        run.Run.Network.Reachability = NetworkReachability.ViaCarrier;
        run.Step(2);

        Assert.NotNull(AdsScripte.Instance);
        Assert.Single(run.Ads.Initializations);
        Assert.True(run.Analytics.IsInitialized);
        var lines = run.Run.InfoLines;
        var ads = lines.FindIndex(l => l.StartsWith("Ad service initialised", StringComparison.Ordinal));
        var analytics = lines.IndexOf("初始化Facebook");
        // IndexOf gives -1 for a missing line, so being greater than a valid ads index also proves
        // that the analytics line exists.
        Assert.True(ads >= 0 && analytics > ads, "the ad wrapper starts before analytics");

        // Losing the network and getting it back must not start the services a second time.
        run.Run.Network.Reachability = NetworkReachability.NotReachable;
        run.Step();
        run.Run.Network.Reachability = NetworkReachability.ViaLocalNetwork;
        run.Step(2);
        Assert.Single(run.Ads.Initializations);
        Assert.Equal(1, run.Analytics.InitCount);
    }

    [Fact]
    public void The_outside_objects_survive_into_the_game_scene_and_are_not_made_twice()
    {
        using var run = new StartRun();
        run.Start();
        run.Step(200);
        Assert.True(run.InGame);
        var forwarder = ShowAdManager.Instance;
        // Loads the game scene again on top of itself, which would expose a second forwarder or a
        // second launch event.
        run.Host.Scenes.LoadScene(Constants.GameScene);
        run.Step();

        Assert.NotNull(forwarder);
        Assert.Same(forwarder, ShowAdManager.Instance);
        Assert.NotNull(FacebookManager.Instance);
        Assert.Single(run.Events.Recent(100), e => e.Name == LocalAttributionClient.LaunchEvent);
    }

    [Fact]
    public void The_game_scene_opened_directly_still_gets_its_outside_services()
    {
        using var run = new StartRun();
        // Skips the start scene, so the game scene has to create the outside objects itself.
        run.Host.Scenes.LoadScene(Constants.GameScene);
        run.Step(2);

        Assert.NotNull(ShowAdManager.Instance);
        Assert.NotNull(AdsScripte.Instance);
        Assert.NotNull(FacebookManager.Instance);
    }
}

/*
 * Plays real wins in the game scene and checks how they move the stored weapon progress, when a
 * full bar leads to an offer, and how that offer ends. Each test prepares a save store, builds an
 * OfferRun on it, calls Win and then steps the clock to the moment it wants to look at. A paid
 * video reaches the shop through a flag in the store: the request starts a watcher, the watcher
 * takes the flag down, and the grant and the scene load follow. The results are therefore read
 * from the store and from the load count as well as from the panel.
 */
using System.Numerics;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tests.Shop;

/// <summary>The success panel's weapon progress and the new-weapon offer, with a scripted ad service behind the sponsor break.</summary>
public sealed class OfferTests
{
    /// <summary>The game scene with the surviving ad objects of the launch scene and a scripted ad service.</summary>
    private sealed class OfferRun : IDisposable
    {
        /// <summary>
        /// A store passed in outlives the run, which lets a test prepare a save beforehand or carry
        /// one save through several runs. Ads has a property initialiser, which C# runs before this
        /// body, so the configure callback can already hand it to the host.
        /// </summary>
        public OfferRun(MemorySaveStore? store = null)
        {
            Store = store ?? new MemorySaveStore();
            Scene = new FightScene(Store, configure: host =>
            {
                host.UseAds(Ads);
                GameObject.Create(host, "Ads").AddComponent<AdsScripte>().Init();
                GameObject.Create(host, "ShowAdManager").AddComponent<ShowAdManager>();
            });
            // Subscribed once the scene has been built, so Loads starts at 0 and counts the loads
            // that come after the launch.
            Host.Scenes.SceneLoaded += _ => Loads++;
            Scene.Step();
        }

        public MemorySaveStore Store { get; }

        public ScriptedAdService Ads { get; } = new();

        public FightScene Scene { get; }

        public GameHost Host => Scene.Host;

        /// <summary>
        /// Looked up anew on each use, because declining or taking the weapon loads the scene again
        /// and the tests go on to read the panel after that.
        /// </summary>
        public UICanvas Ui => Scene.Game.uiCanvas;

        public int Loads { get; private set; }

        /// <summary>Wins the level the way the last stage does, and waits for the success panel to settle.</summary>
        public void Win()
        {
            // Setting the flag skips the fight itself. The four waits add up to 2.3 s, after which
            // the bar text and the offer can be read, though the decline button has yet to grow.
            Scene.Game.gamePass = true;
            Scene.StepSeconds(1.3f + 0.3f + 0.5f + 0.2f);
        }

        /// <summary>
        /// One disabled button is enough to make this false, while true needs both to accept
        /// clicks.
        /// </summary>
        public bool ButtonsWork => Ui.btnGetit.GameObject.GetComponent<Button>()!.Interactable
            && Ui.btnLostit.GameObject.GetComponent<Button>()!.Interactable;

        public string BarText => Ui.txtWeaponProcess.GameObject.GetComponent<Text>()!.Content;

        public string BarLabel => Ui.successPanel.Transform.Find("TxtNewWeapon")!.GameObject.GetComponent<Text>()!.Content;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Builds a save with the given level and bar progress. No weapon state is written, so a test
    /// that wants owned weapons has to add them itself.
    /// </summary>
    private static MemorySaveStore AtLevel(int level, float progress = 0f)
    {
        var store = new MemorySaveStore();
        store.Save(Constants.Level, level);
        store.Save(Constants.LevelIndex, 1);
        store.Save(Constants.WeaponProcess, progress);
        return store;
    }

    private static float TurnAbout(Quaternion q, Vector3 axis)
    {
        // The angle of a turn about a known axis, 0 to 360.
        var a = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * 180f / MathF.PI;
        // Atan2 gives -180 to 180 degrees and doubling makes that -360 to 360, so the remainder is
        // shifted up and taken again. For Z = -0.707 and W = 0.707 the angle is -45, doubled -90,
        // and the result is 270. The same turn with both signs flipped gives 135, doubled 270, so
        // either form of the quaternion reads alike.
        return ((a % 360f) + 360f) % 360f;
    }

    /// <summary>
    /// Starts at 0.3 to tell the level 1 rule from the ordinary step: adding 15 percent would show
    /// 45%, but level 1 has to fill the bar whatever it held.
    /// </summary>
    [Fact]
    public void Winning_level_1_fills_the_bar_and_offers_the_first_locked_weapon_turning_before_turning_rays()
    {
        using var run = new OfferRun(AtLevel(1, 0.3f));
        run.Win();
        var ui = run.Ui;
        Assert.Equal(1f, run.Store.Load(Constants.WeaponProcess, -1f));
        Assert.Equal("100%", run.BarText);
        Assert.Equal(1, ui.wIndex);
        Assert.True(ui.newWeaponPanel.GameObject.ActiveSelf);
        Assert.True(ui.newWeaponCamera.ActiveSelf);
        Assert.Equal("CLEAVER", ui.txtNewWeaponName!.Content);
        Assert.Equal("NEW WEAPON UNLOCKED!", run.BarLabel);
        // Next is hidden by a scale of 0 and not by switching its object off, so the scale is what
        // tells whether the player sees it.
        Assert.Equal(0f, ui.btnNext.Transform.LocalScale.X);
        var model = Assert.Single(ui.newWeaponRoot.Children);
        Assert.Equal("NewWeapon1", model.GameObject.Name);
        Assert.Same(FightScene.Content.OfferMeshes[1], model.GameObject.GetComponentInChildren<MeshRenderer>()!.Mesh);
        // The decline button comes late: it is still at 0 here, 2.3 s after the win, and has
        // reached full size 2.5 s further on.
        Assert.Equal(0f, ui.btnLostit.Transform.LocalScale.X);

        // Both keep turning a quarter a second: at the end of every loop they stand a further 90 degrees on.
        var lightStart = TurnAbout(ui.imgLight.Transform.LocalRotation, Vector3.UnitZ);
        var modelStart = TurnAbout(model.LocalRotation, Vector3.UnitY);
        run.Scene.StepSeconds(2f);
        // Two seconds at 90 degrees a second make 180. The sum is wrapped to match TurnAbout, so a
        // start of 200 expects 20. The 6 degrees of tolerance equal about 0.07 s of turning.
        Assert.Equal((lightStart + 180f) % 360f, TurnAbout(ui.imgLight.Transform.LocalRotation, Vector3.UnitZ), 6f);
        Assert.Equal((modelStart + 180f) % 360f, TurnAbout(model.LocalRotation, Vector3.UnitY), 6f);
        Assert.InRange(ui.btnGetit.Transform.LocalScale.X, 0.99f, 1.11f);
        run.Scene.StepSeconds(0.5f);
        Assert.Equal(1f, ui.btnLostit.Transform.LocalScale.X, 0.01f);
        // The offer's camera draws into the card wherever the card is on the screen.
        var vp = ui.newWeaponCamera.GetComponent<Engine.Cameras.Camera>()!.Viewport;
        var card = ui.newWeaponPanel.ScreenBounds;
        // The viewport is a fraction of the screen while the card's bounds are in screen units,
        // hence the division by the screen's size.
        Assert.Equal(card.X / run.Host.Screen.Width, vp.X, 0.001f);
        Assert.Equal(card.Height / run.Host.Screen.Height, vp.Height, 0.001f);
        Assert.Empty(run.Host.HookErrors);
    }

    /// <summary>
    /// One store runs through seven separate scenes, so the progress has to survive in the save and
    /// not in memory. Six wins give 90 percent; the seventh would give 105 but is held at 1 and
    /// shown as 100%. Starting at level 3 keeps the level 1 rule out of it.
    /// </summary>
    [Fact]
    public void From_an_empty_bar_each_win_adds_15_percent_and_the_seventh_fills_it()
    {
        var store = AtLevel(3);
        var shown = new List<string>();
        for (var win = 0; win < 7; win++)
        {
            using var run = new OfferRun(store);
            run.Win();
            shown.Add(run.BarText);
            if (win < 6)
            {
                // An index of -1 means that no weapon is on offer, and Next is then shown at full
                // size.
                Assert.Equal(-1, run.Ui.wIndex);
                Assert.Equal(1f, run.Ui.btnNext.Transform.LocalScale.X, 0.01f);
                Assert.Equal("NEXT WEAPON: CLEAVER", run.BarLabel);
            }
            else
            {
                Assert.Equal(1, run.Ui.wIndex);
            }
        }
        Assert.Equal(["15%", "30%", "45%", "60%", "75%", "90%", "100%"], shown);
        Assert.Equal(1f, store.Load(Constants.WeaponProcess, -1f));
    }

    /// <summary>
    /// The second round starts from the full bar that the first one saved, which shows that
    /// progress neither grows past 1 nor falls back to 0 when there is nothing left to offer.
    /// </summary>
    [Fact]
    public void With_every_weapon_owned_a_full_bar_shows_next_and_the_progress_stays_at_1()
    {
        var store = AtLevel(1);
        for (var i = 0; i < 6; i++) store.Save(Constants.WeaponState(i), 1);
        for (var win = 0; win < 2; win++)
        {
            using var run = new OfferRun(store);
            run.Win();
            Assert.Equal(-1, run.Ui.wIndex);
            Assert.False(run.Ui.newWeaponPanel.GameObject.ActiveSelf);
            Assert.Equal(1f, run.Ui.btnNext.Transform.LocalScale.X, 0.01f);
            Assert.Equal("100%", run.BarText);
            Assert.Equal("ALL WEAPONS COLLECTED", run.BarLabel);
            Assert.Equal(1f, store.Load(Constants.WeaponProcess, -1f));
        }
    }

    [Fact]
    public void Declining_empties_the_bar_and_the_next_win_shows_15_percent()
    {
        var store = AtLevel(1);
        using (var run = new OfferRun(store))
        {
            run.Win();
            // The decline button needs this wait to grow to its full size before it is pressed.
            run.Scene.StepSeconds(2.5f);
            run.Ui.btnLostit.GameObject.GetComponent<Button>()!.Click();
            Assert.Equal(0f, store.Load(Constants.WeaponProcess, -1f));
            // The click has already emptied the bar in the store; the scene load comes with the
            // next frame. One more step then lets the new scene start before it is won.
            run.Scene.Step();
            Assert.Equal(1, run.Loads);
            run.Scene.Step();
            run.Win();
            // Had the old full bar been kept, this would read 100%. The weapon's state still loads
            // as the default, so declining did not unlock it.
            Assert.Equal("15%", run.BarText);
            Assert.Equal(-1, store.Load(Constants.WeaponState(1), -1));
        }
    }

    /// <summary>
    /// Follows a paid offer from the click to the hero's hand. The click itself, before any frame,
    /// records what the video is for, counts the request, shows the ad and locks both buttons.
    /// </summary>
    [Fact]
    public void Taking_the_weapon_through_a_finished_video_starts_the_next_level_holding_it()
    {
        var store = AtLevel(1);
        using var run = new OfferRun(store);
        run.Win();
        run.Ui.btnGetit.GameObject.GetComponent<Button>()!.Click();
        Assert.Equal(Constants.NewWeaponScene, store.Load(Constants.Scene, ""));
        Assert.Equal(1, ShowAdManager.Instance!.count);
        Assert.Equal(["rewardedVideo"], run.Ads.Shows);
        Assert.False(run.ButtonsWork);
        // Two frames cover both the video's result raising the flag and the watcher taking it
        // down. The load below defaults to true, so a flag that was never written would fail the
        // check instead of passing as false.
        run.Scene.Step(2);
        // Paid: the flag is taken down at once, the grant follows half a second later.
        Assert.False(store.Load(Constants.NewWeaponSceneSuccess, true));
        Assert.Equal(0, run.Loads);
        // Just over the half second between the flag and the grant, so the load count goes from 0
        // to 1 within this wait.
        run.Scene.StepSeconds(0.55f);
        Assert.Equal(1, run.Loads);
        Assert.Equal(0f, store.Load(Constants.WeaponProcess, -1f));
        Assert.Equal(1, store.Load(Constants.CurrWeaponIndex, -1));
        Assert.Equal(1, store.Load(Constants.WeaponState(1), -1));
        // The loaded scene needs a frame before its hero holds the saved weapon.
        run.Scene.Step();
        var hip = run.Scene.Hip;
        Assert.Same(hip.weaponMeshList[1], hip.weapon.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(2, run.Scene.Game.level);
        Assert.Empty(run.Host.HookErrors);
    }

    /// <summary>
    /// The two waits bracket the limit: the buttons are still locked at 6.95 s and work at 7.05 s.
    /// The bar stays at 1 and the weapon stays locked, so an unpaid request costs the player
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Skipped, true)]
    [InlineData(AdResult.Failed, true)]
    [InlineData(AdResult.Finished, false)]
    public void Buttons_work_again_exactly_7_s_after_a_request_whose_video_never_paid(AdResult result, bool adReady)
    {
        using var run = new OfferRun(AtLevel(1));
        run.Ads.DefaultResult = result;
        // A finished result that never comes: no ad was ready to show.
        run.Ads.Ready = adReady;
        run.Win();
        run.Ui.WatchVideoGetWeapon();
        run.Scene.StepSeconds(6.95f);
        Assert.False(run.ButtonsWork);
        run.Scene.StepSeconds(0.1f);
        Assert.True(run.ButtonsWork);
        Assert.Equal(0, run.Loads);
        Assert.Equal(-1, run.Store.Load(Constants.WeaponState(1), -1));
        Assert.Equal(1f, run.Store.Load(Constants.WeaponProcess, -1f));
    }

    [Fact]
    public void Two_requests_and_one_finished_video_pay_once_and_the_later_watcher_keeps_waiting()
    {
        var store = AtLevel(1);
        using var run = new OfferRun(store);
        run.Ads.NextResults.Enqueue(AdResult.Skipped);
        run.Ads.NextResults.Enqueue(AdResult.Finished);
        run.Win();
        run.Ui.WatchVideoGetWeapon();
        // Goes past the 7 s lock, so the second request is made while the first one's watcher is
        // still looking for the flag.
        run.Scene.StepSeconds(7.1f);
        run.Ui.WatchVideoGetWeapon();
        run.Scene.Step(2);
        Assert.False(store.Load(Constants.NewWeaponSceneSuccess, true));
        // The first watcher to see the flag takes it down, so the other one never sees this video's flag.
        run.Scene.StepSeconds(0.6f);
        // Two watchers waited but only one scene load happened, which is how a double grant would
        // show.
        Assert.Equal(1, run.Loads);
        Assert.Equal(2, ShowAdManager.Instance!.count);
        Assert.Equal(1, store.Load(Constants.CurrWeaponIndex, -1));
    }

    /// <summary>
    /// With no ad ready, only the saved flag can pay. The win alone leaves it untouched, since
    /// nothing looks at the flag until a request starts a watcher.
    /// </summary>
    [Fact]
    public void A_flag_left_up_by_an_earlier_launch_pays_on_the_first_frame_after_the_request()
    {
        var store = AtLevel(1);
        store.Save(Constants.NewWeaponSceneSuccess, true);
        using var run = new OfferRun(store);
        run.Ads.Ready = false;
        run.Win();
        Assert.Equal(0, run.Loads);
        run.Ui.WatchVideoGetWeapon();
        run.Scene.Step();
        Assert.False(store.Load(Constants.NewWeaponSceneSuccess, true));
        run.Scene.StepSeconds(0.6f);
        Assert.Equal(1, store.Load(Constants.WeaponState(1), -1));
    }
}

/*
 * Plays whole levels with scene.Autoplay and checks the outcome in its report and in the save
 * store. Each test builds a FightScene over a MemorySaveStore, starts the autoplay and steps
 * frames with RunUntil until the game reaches a given state. Leaving or reloading a level replaces
 * GameManager.Instance, so tests keep the manager of the level they are in and wait until the
 * instance is a different one.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Control.Autoplay;
using Edgewise.Game.Outside;
using Edgewise.Game.Shared;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Tests.Control;

/// <summary>The game's own finger, playing through the pointer from a fresh save: panels, pad and the report it keeps.</summary>
public sealed class AutoplayTests
{
    /// <summary>Frames a level may take before the test calls it stuck.</summary>
    private const int LevelFrames = 60 * 120;

    /// <summary>
    /// The ad service goes onto the host before AdsScripte.Init runs, so Init can already reach it.
    /// Keep that order when adding more set-up here.
    /// </summary>
    private static FightScene WithAds(MemorySaveStore store, ScriptedAdService ads) => new(store, configure: host =>
    {
        host.UseAds(ads);
        GameObject.Create(host, "Ads").AddComponent<AdsScripte>().Init();
        GameObject.Create(host, "ShowAdManager").AddComponent<ShowAdManager>();
    });

    /// <summary>
    /// The condition is tested before each step and once more after the last one, so a state
    /// reached on the final frame still counts, and one that already holds costs no step. It
    /// returns false when the frames run out, which lets the caller's assert name what did not
    /// happen.
    /// </summary>
    private static bool RunUntil(FightScene scene, Func<bool> done, int frames = LevelFrames)
    {
        for (var f = 0; f < frames; f++)
        {
            if (done()) return true;
            scene.Step();
        }
        return done();
    }

    [Fact]
    public void From_a_fresh_save_it_wins_level_1_declines_an_offer_no_video_pays_picks_a_card_and_presses_Next()
    {
        var store = new MemorySaveStore();
        using var scene = new FightScene(store);
        var report = scene.Autoplay().Report;
        // Held on to because scene.Game is read again further down for level 2, by which time this
        // manager has been replaced.
        var firstLevel = scene.Game;

        // The first win fills the bar: the offer's video never comes here, so once the lock is over it says no thanks.
        Assert.True(RunUntil(scene, () => firstLevel.uiCanvas.newWeaponPanel.GameObject.ActiveSelf), "level 1 was won and a weapon offered");
        Assert.True(RunUntil(scene, () => !ReferenceEquals(GameManager.Instance, firstLevel), 60 * 15), "the offer was declined");
        // The win moves the saved level on to 2, while the declined offer leaves the weapon index
        // at 0.
        Assert.Equal(2, store.Load(Constants.Level, 0));
        Assert.Equal(0, store.Load(Constants.CurrWeaponIndex, 0));
        // Level 2 may already have a row of its own in play, so only finished tries are counted
        // here.
        var row = Assert.Single(report.Rows, r => r.Outcome != TryOutcome.Playing);
        Assert.Equal((1, 1, TryOutcome.Won), (row.Level, row.Try, row.Outcome));
        Assert.InRange(row.Seconds, 1f, 120f);
        Assert.True(row.Coins > 0f, "the box's and the enemies' coins are counted");
        // Both sides must agree: full hit points exactly when no hit was taken.
        Assert.Equal(row.HitsTaken == 0, row.HpLeft == row.HpMax);

        // Level 2 opens on the cards: one of them is taken with a press, like a person's.
        var cards = scene.Game.uiCanvas.abilityPanel.GetComponent<AbilityManager>()!;
        Assert.True(RunUntil(scene, () => cards.Chosen is not null, 60 * 5), "a card was chosen");
        var secondLevel = scene.Game;
        Assert.True(RunUntil(scene, () => secondLevel.gamePass), "level 2 was won");
        Assert.True(RunUntil(scene, () => !ReferenceEquals(GameManager.Instance, secondLevel), 60 * 5), "Next was pressed");
        Assert.Equal(3, store.Load(Constants.Level, 0));
        Assert.Equal([1, 2], report.Rows.Where(r => r.Outcome == TryOutcome.Won).Select(r => r.Level));
        Assert.Empty(scene.Host.HookErrors);
    }

    [Fact]
    public void With_a_video_that_finishes_it_takes_the_offered_weapon()
    {
        var store = new MemorySaveStore();
        var ads = new ScriptedAdService();
        using var scene = WithAds(store, ads);
        scene.Autoplay();
        var level = scene.Game;
        Assert.True(RunUntil(scene, () => level.gamePass), "level 1 was won");
        Assert.True(RunUntil(scene, () => !ReferenceEquals(GameManager.Instance, level), 60 * 15), "the offer was taken and the level left");
        // Taking the offer both equips weapon 1 and marks it in its state key, for the price of
        // one shown video.
        Assert.Equal(1, store.Load(Constants.CurrWeaponIndex, 0));
        Assert.Equal(1, store.Load(Constants.WeaponState(1), 0));
        Assert.Single(ads.Shows);
    }

    [Fact]
    public void A_lost_level_is_tried_again_and_counted_as_its_second_try()
    {
        using var scene = new FightScene(new MemorySaveStore());
        var report = scene.Autoplay().Report;
        Assert.True(RunUntil(scene, () => scene.Game.gameStart, 60 * 5), "the finger starts the fight on the pad");
        var lost = scene.Game;
        // Emptying the hero's hit points forces the loss, so the test does not depend on how well
        // the autoplay fights.
        scene.Hip.currHp = 0f;
        Assert.True(RunUntil(scene, () => !ReferenceEquals(GameManager.Instance, lost), 60 * 10), "Try again was pressed");
        // One more frame on the reloaded level comes before the report's current try is read.
        scene.Step();

        Assert.Equal((1, 1, TryOutcome.Lost), (report.Rows[0].Level, report.Rows[0].Try, report.Rows[0].Outcome));
        Assert.Equal(0f, report.Rows[0].HpLeft);
        Assert.Equal((1, 2), (report.Current!.Level, report.Current.Try));
        // The second try is still running, yet the table leaves it out and goes straight from the
        // header to the level 1 row.
        Assert.DoesNotContain("playing", report.ToTable(), StringComparison.Ordinal);
        Assert.StartsWith(AutoplayReport.Header + "\n1\t", report.ToTable(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_try_given_up_as_stuck_is_reported_so_and_the_reload_is_the_next_try()
    {
        using var scene = new FightScene(new MemorySaveStore());
        var report = scene.Autoplay().Report;
        Assert.True(RunUntil(scene, () => scene.Game.gameStart, 60 * 5), "the finger starts the fight on the pad");
        // Giving up twice must count once: the row stays Stuck and the reload becomes try 2, not
        // 3.
        report.GiveUp();
        report.GiveUp();
        scene.Host.Scenes.LoadScene(Constants.GameScene);
        scene.Step();
        Assert.Equal(TryOutcome.Stuck, report.Rows[0].Outcome);
        Assert.Equal(2, report.Current!.Try);
        Assert.Contains("\tstuck\t", report.ToTable(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_newcomers_random_strokes_win_level_1_on_the_first_try(int seed)
    {
        using var scene = new FightScene(new MemorySaveStore(), seed);
        var report = scene.Autoplay(skill: 0f, seed: seed).Report;
        // Waiting for either end makes a loss show up as a wrong outcome below instead of running
        // out all the frames.
        Assert.True(RunUntil(scene, () => scene.Game.gamePass || scene.Game.gameOver), "the try ended");
        scene.Step();
        Assert.Equal(TryOutcome.Won, report.Rows[0].Outcome);
    }
}

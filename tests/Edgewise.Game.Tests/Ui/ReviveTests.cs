/*
 * Plays a lost fight up to the revive button and checks what follows: a finished video puts the
 * hero back into the same stage, one that does not pay locks the buttons for a while, and a reward
 * flag already in the store pays without a video. Fighting sets up the scene and scripted ads,
 * Lose drains the hero, and a click on btnFuhuo makes the request. The reward travels through the
 * FuhuoSceneSuccess flag in the store, so frames must be stepped after the click before the result
 * is checked.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The fail panel's revive: a rewarded video through the reward flag, and the fight going on after it.</summary>
public sealed class ReviveTests
{
    /// <summary>A started level 1 with the ad wrapper and the request forwarder of the start scene.</summary>
    private static (FightScene Scene, ScriptedAdService Ads) Fighting(AdResult result = AdResult.Finished)
    {
        var scene = new FightScene();
        var ads = new ScriptedAdService { DefaultResult = result };
        // The scripted ads are put in place before Init runs on the wrapper, so they are there
        // from its start.
        scene.Host.UseAds(ads);
        GameObject.Create(scene.Host, "Ads").AddComponent<AdsScripte>().Init();
        GameObject.Create(scene.Host, "ShowAdManager").AddComponent<ShowAdManager>();
        scene.StepSeconds(0.6f);
        scene.PressPad();
        scene.Release();
        return (scene, ads);
    }

    /// <summary>
    /// Takes exactly the health that is left, whatever it is, then steps one frame so that the loss
    /// is registered before gameOver is read.
    /// </summary>
    private static void Lose(FightScene scene)
    {
        // As the blades would take them: through the bar.
        scene.Hip.ChangeHp(-scene.Hip.currHp);
        scene.Step();
        Assert.True(scene.Game.gameOver);
    }

    private static Button Control(RectTransform rect) => rect.GameObject.GetComponent<Button>()!;

    [Fact]
    public void A_finished_video_revives_the_hero_in_place_and_a_second_loss_shows_the_panel_from_rest()
    {
        var (scene, ads) = Fighting();
        using var _ = scene;
        var ui = scene.Game.uiCanvas;
        var stage = scene.Game.currLevelScript.stageIndex;
        Lose(scene);
        Assert.True(ui.failPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, ui.btnFuhuo.LocalScale.X);
        scene.StepSeconds(0.7f);
        Assert.Equal(1f, ui.btnFuhuo.LocalScale.X, 3);
        // Cleared so that Pulses[0] below belongs to the click and not to the fight or the loss.
        scene.Haptics.Clear();

        scene.Click(ui.btnFuhuo);
        Assert.Equal(Constants.FuhuoScene, scene.Store.Load(Constants.Scene, ""));
        Assert.Equal(["rewardedVideo"], ads.Shows);
        Assert.Equal(HapticKind.Heavy, scene.Haptics.Pulses[0]);
        scene.Step(2);
        // The default is true, so false can only come from a saved value; a missing key would fail
        // here.
        Assert.False(scene.Store.Load(Constants.FuhuoSceneSuccess, true), "the watcher takes the flag down as it pays");
        Assert.False(ui.failPanel.GameObject.ActiveSelf);
        Assert.True(ui.levelInfoRoot.GameObject.ActiveSelf);
        Assert.False(scene.Game.gameOver);
        Assert.True(scene.Game.canPlay);
        Assert.Equal(scene.Hip.hp, scene.Hip.currHp);
        Assert.Equal(stage, scene.Game.currLevelScript.stageIndex);
        // The pose the panel opens from: title 1000 to the left, text 1000 to the right, both
        // buttons at scale 0 and the group transparent. Without this reset the second loss would
        // open a panel already in place.
        Assert.Equal((-1000f, 1000f, 0f, 0f, 0f),
            (ui.txtFailTitle.Transform.LocalPosition.X, ui.txtFailDes.Transform.LocalPosition.X, ui.btnFuhuo.LocalScale.X, ui.btnTryagin.LocalScale.X,
             ui.failPanel.GameObject.GetComponent<CanvasGroup>()!.Alpha));

        // The fight goes on: the hero's bar is full again, a press on the pad swings again, and the next loss
        // opens the panel afresh.
        scene.StepSeconds(0.6f);
        Assert.Equal(1f, scene.Hip.hpSprite.Transform.Find("CurrHp")!.LocalScale.X, 3);
        Assert.Equal(1f, scene.Hip.hpSprite.Transform.Find("TmpHp")!.LocalScale.X, 3);
        scene.Release();
        scene.PressPad();
        Assert.True(scene.Game.isDown);
        Lose(scene);
        Assert.True(ui.failPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, ui.btnFuhuo.LocalScale.X);
        scene.StepSeconds(0.7f);
        Assert.Equal(1f, ui.btnFuhuo.LocalScale.X, 3);
        Assert.True(ui.failStageRoot.Transform.GetChild(stage).GetChild(0).GameObject.ActiveSelf);
        Assert.Empty(scene.Host.HookErrors);
    }

    [Theory]
    [InlineData(AdResult.Skipped)]
    [InlineData(AdResult.Failed)]
    public void A_video_that_never_pays_locks_both_buttons_for_exactly_7_seconds(AdResult result)
    {
        var (scene, _) = Fighting(result);
        using var __ = scene;
        var ui = scene.Game.uiCanvas;
        Lose(scene);
        scene.StepSeconds(2.5f);
        scene.Click(ui.btnFuhuo);
        // The press is dated one frame of 1/60 s before the time at which Click returns.
        var pressedAt = scene.Host.Time.Time - 1f / 60f;
        var revive = Control(ui.btnFuhuo);
        var retry = Control(ui.btnTryagin);
        Assert.False(revive.Interactable);
        Assert.False(retry.Interactable);
        // Locked at 6.95 s and free 0.1 s later, which brackets the 7 s. At 60 frames a second the
        // limit of 1000 frames is about 16.7 s, so it does not cut the wait short.
        scene.Headless.StepUntil(() => scene.Host.Time.Time - pressedAt >= 6.95f, 1000);
        Assert.False(revive.Interactable);
        Assert.False(retry.Interactable);
        scene.StepSeconds(0.1f);
        Assert.True(revive.Interactable);
        Assert.True(retry.Interactable);
        Assert.True(scene.Game.gameOver, "no reward, no revive");
        Assert.True(ui.failPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_flag_left_up_from_an_earlier_run_pays_on_the_first_frame_after_the_request()
    {
        var (scene, ads) = Fighting();
        using var _ = scene;
        // With no ad ready and the flag saved by hand, the flag alone has to bring the revive, and
        // Shows stays empty.
        ads.Ready = false;
        scene.Store.Save(Constants.FuhuoSceneSuccess, true);
        Lose(scene);
        scene.StepSeconds(0.7f);
        scene.Click(scene.Game.uiCanvas.btnFuhuo);
        scene.Step();
        Assert.False(scene.Game.gameOver);
        Assert.Empty(ads.Shows);
    }
}

/*
 * Drives a rewarded video from the request to the payout on a headless host. A request leaves a
 * watcher behind on the panel, a finished video raises a flag in the save store, and the watcher
 * that sees the flag lowers it and pays. The tests share state through that store and a scripted
 * ad service, whose readiness and result they set before asking. Frames must be stepped after each
 * request, since watchers pay only while the host runs.
 */
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Services;
using Edgewise.Game.Ui;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Outside;

/// <summary>The reward flags end to end: a panel's request, the ad service's result, the panel's watcher paying.</summary>
public sealed class RewardFlagTests
{
    private sealed class Panel : IDisposable
    {
        public Panel(ISaveStore store)
        {
            // The ad service has to be on the host before AdsScripte is initialised. Ads can be
            // used here because property initialisers run before the constructor body.
            Run = new GameTestHost(store: store);
            Run.Host.UseAds(Ads);
            GameObject.Create(Run.Host, "AdsObject").AddComponent<AdsScripte>().Init();
            GameObject.Create(Run.Host, "ShowAdManager").AddComponent<ShowAdManager>();
            var panel = GameObject.Create(Run.Host, "FailPanel");
            Owner = panel.AddComponent<Marker>();
            First = GameObject.Create(Run.Host, "BtnFuhuo", panel.Transform).AddComponent<Button>();
            Second = GameObject.Create(Run.Host, "BtnTryagin", panel.Transform).AddComponent<Button>();
        }

        public GameTestHost Run { get; }

        public ScriptedAdService Ads { get; } = new();

        public Marker Owner { get; }

        public Button First { get; }

        public Button Second { get; }

        public int Paid { get; private set; }

        public void Ask() => RewardedVideo.Request(Owner, First, Second, Constants.FuhuoScene, Constants.FuhuoSceneSuccess, () => Paid++);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Gives the request an owner component without any behaviour of its own.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Two_watchers_on_one_flag_are_paid_once_per_finished_video()
    {
        using var p = new Panel(new MemorySaveStore());
        p.Ads.Ready = false; // the first press finds no video
        // This request gets no video, but its watcher stays. The next request adds a second one,
        // so two are waiting on the same flag when the video finishes.
        p.Ask();
        p.Run.Headless.StepSeconds(RewardedVideo.LockSeconds + 0.1f);
        Assert.True(p.First.Interactable, "the buttons work again after the lock");
        p.Ads.Ready = true;

        p.Ask();
        p.Run.Headless.Step(3);
        Assert.Equal(1, p.Paid);
        // The default is true, so a flag that was merely absent would fail; false must really have
        // been stored.
        Assert.False(SaveData.GetBool(Constants.FuhuoSceneSuccess, true), "the paying watcher lowers the flag");

        SaveData.SetString(Constants.Scene, Constants.FuhuoScene);
        // Reports a finished video without a new request, so the second payment can come only from
        // the watcher still left over.
        AdsScripte.Instance!.HandleShowResult(AdResult.Finished);
        p.Run.Headless.Step(2);
        Assert.Equal(2, p.Paid);
        Assert.Equal(2, ShowAdManager.Instance!.count);
    }

    [Fact]
    public void A_flag_left_up_before_a_restart_pays_the_next_request_in_its_first_frame()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.FuhuoSceneSuccess, true);
        using var p = new Panel(store);
        // With no video ready, nothing in this run can raise the flag, so the payment must come
        // from the stored one.
        p.Ads.Ready = false;

        p.Ask();
        p.Run.Headless.Step();

        Assert.Equal(1, p.Paid);
        Assert.False(store.Load(Constants.FuhuoSceneSuccess, true));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_the_panel_keeps_waiting()
    {
        using var p = new Panel(new MemorySaveStore());
        p.Ads.DefaultResult = AdResult.Skipped;

        p.Ask();
        p.Run.Headless.Step(5);

        Assert.Equal(0, p.Paid);
        Assert.Contains("Video was skipped - Do NOT reward the player", p.Run.Log_.Messages(LogLevel.Warning));
        Assert.Contains("关闭视频取消复活", p.Run.InfoLines);

        p.Ads.DefaultResult = AdResult.Finished;
        // Five frames of the lock have already passed, so this wait carries the run beyond its end
        // before asking again.
        p.Run.Headless.StepSeconds(RewardedVideo.LockSeconds);
        p.Ask();
        p.Run.Headless.Step(2);
        Assert.Equal(1, p.Paid);
    }
}

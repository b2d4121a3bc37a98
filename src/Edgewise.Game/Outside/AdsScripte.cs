using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Game.Control;

namespace Edgewise.Game.Outside;

/// <summary>
/// The thin wrapper around the ad service: starts it, shows the rewarded and interstitial placements, and
/// turns a finished video into the reward flag that the waiting result panel reads from the save store.
/// It never calls the interface itself.
/// </summary>
public sealed class AdsScripte : Component
{
    /// <summary>How long the interstitial routine waits between two readiness questions.</summary>
    public const float InterstitialRetrySeconds = 0.15f;

    private static readonly InstanceSlot<AdsScripte> _instance = new();

    /// <summary>The ad service's identifier of this game, taken from the app settings when the wrapper is made.</summary>
    public string gameId = "";

    public string placementId = "rewardedVideo";

    public string intersititalId = "video";

    /// <summary>The registered wrapper; empty until <see cref="Init"/> has run.</summary>
    public static AdsScripte? Instance => _instance.Value;

    private IAdService? Service => Host.Services.TryGet<IAdService>();

    protected override void OnCreate() => gameId = Host.Services.TryGet<AppSettings>()?.AdsGameId ?? "";

    /// <summary>Registers the wrapper and starts the ad service (once, even when asked again).</summary>
    public void Init()
    {
        if (!_instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
        if (Service is not { IsSupported: true } service) return;
        // A service that is already running keeps its first start; a second start would reset its placements.
        if (service.IsInitialized) return;
        service.Initialize(gameId, testMode: false);
        Log.Info($"Ad service initialised for game {SecretText.Mask(gameId)}.");
    }

    /// <summary>Shows the rewarded placement; called only by <see cref="ShowAdManager.ShowAd"/>.</summary>
    public void ShowAd() => Service?.Show(placementId, new AdShowOptions { ResultCallback = HandleShowResult });

    public void ShowInterstitial() => StartRoutine(ShowAdWhenReady());

    /// <summary>Asks every 0.15 s until the interstitial is ready, then shows it; no limit on the tries.</summary>
    public IEnumerator<Wait> ShowAdWhenReady()
    {
        while (Service?.IsReady(intersititalId) != true) yield return Wait.ForSeconds(InterstitialRetrySeconds);
        Service!.Show(intersititalId, new AdShowOptions { ResultCallback = HandleShowResult });
    }

    /// <summary>Raises the reward flag named by the latest request's "Scene" when a video was watched to the end.</summary>
    public void HandleShowResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                Log.Error("Video failed to show");
                break;
            case AdResult.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                var skippedFor = SaveData.GetString(Constants.Scene, "");
                if (skippedFor == Constants.NewWeaponScene) Log.Info("关闭视取消频获得武器");
                else if (skippedFor == Constants.FuhuoScene) Log.Info("关闭视频取消复活");
                break;
            case AdResult.Finished:
                var finishedFor = SaveData.GetString(Constants.Scene, "");
                if (finishedFor == Constants.NewWeaponScene)
                {
                    Log.Info("看视频获得武器成功");
                    SaveData.SetBool(Constants.NewWeaponSceneSuccess, true);
                }
                else if (finishedFor == Constants.FuhuoScene)
                {
                    Log.Info("看视频复活成功");
                    SaveData.SetBool(Constants.FuhuoSceneSuccess, true);
                }
                break;
        }
    }

    protected override void OnDestroy()
    {
        _instance.Release(this);
    }
}

using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;

namespace Edgewise.Game.Ui;

/// <summary>
/// A result panel's request for a rewarded video: it locks the panel's two buttons, says in the store which reward
/// it asks for, asks for the video and then waits for the reward flag, paying the reward the first frame the flag
/// is up. The buttons work again after <see cref="LockSeconds"/> whatever the video did.
/// </summary>
public static class RewardedVideo
{
    public const float LockSeconds = 7f;

    /// <param name="owner">The panel's component; the watcher and the unlock end with it.</param>
    /// <param name="sceneValue">What "Scene" holds while the video is pending.</param>
    /// <param name="flagKey">The reward flag the ad component raises for a finished video.</param>
    public static void Request(Component owner, Button first, Button second, string sceneValue, string flagKey, Action reward)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        ArgumentNullException.ThrowIfNull(reward);
        UtilTool.Taptic(3);
        first.Interactable = false;
        second.Interactable = false;
        // Written before the request, so it is in the store before any result can arrive.
        SaveData.SetString(Constants.Scene, sceneValue);
        ShowAdManager.Instance?.ShowAd();
        owner.WatchOnce(() => SaveData.GetBool(flagKey, false), () =>
        {
            SaveData.SetBool(flagKey, false);
            reward();
        });
        owner.NewSequence().AppendInterval(LockSeconds).AppendCallback(() =>
        {
            first.Interactable = true;
            second.Interactable = true;
        });
    }
}

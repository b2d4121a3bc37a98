using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>The fail panel's revive: a rewarded video that, once watched, puts the hero back into the fight.</summary>
public sealed partial class UICanvas
{
    /// <summary>The revive button's press: asks for a video and waits for its reward.</summary>
    public void WatchVideoFuhuo() =>
        RewardedVideo.Request(this, Control(btnFuhuo), Control(btnTryagin), Constants.FuhuoScene, Constants.FuhuoSceneSuccess, WatchVideoFuhuoSuccess);

    /// <summary>The revive's reward: the fail panel goes back to rest and the fight goes on where it stopped.</summary>
    public void WatchVideoFuhuoSuccess()
    {
        CloseFailPanel();
        Game.Fuhuo();
    }

    private static Button Control(RectTransform rect) => rect.GameObject.GetComponent<Button>()!;
}

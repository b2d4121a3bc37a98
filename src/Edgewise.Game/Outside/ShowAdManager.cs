using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Outside;

/// <summary>
/// Where the result panels ask for a rewarded video. It counts every request, and passes it to the ad
/// wrapper only when the service has an ad ready; a request that shows nothing is not reported.
/// </summary>
public sealed class ShowAdManager : Component
{
    private static readonly InstanceSlot<ShowAdManager> _instance = new();

    /// <summary>Video requests since launch, shown or not.</summary>
    public int count;

    public static ShowAdManager? Instance => _instance.Value;

    protected override void OnCreate()
    {
        if (!_instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Asks for a rewarded video. Save "Scene" first: the result is credited to whatever it holds then.</summary>
    public void ShowAd()
    {
        var ready = Host.Services.TryGet<IAdService>()?.IsReady() == true;
        if (ready && AdsScripte.Instance is { } ads) ads.ShowAd();
        count++;
    }

    public void ShowBanner()
    {
    }

    protected override void OnDestroy()
    {
        _instance.Release(this);
    }
}

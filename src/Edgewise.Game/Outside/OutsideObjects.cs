using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Game.Outside;

/// <summary>
/// Builds the objects that connect the game to the outside services: the ad wrapper, the forwarder, analytics,
/// attribution, the language choice, and the initialiser that starts them once the network is reachable.
/// </summary>
public static class OutsideObjects
{
    public static InitScript Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var language = GameObject.Create(host, "LanguageManager");
        language.AddComponent<LanguageManager>();
        var ads = GameObject.Create(host, "AdsObject");
        ads.AddComponent<AdsScripte>();
        // Kept for the watcher below, which may start it long after the launch screen is gone.
        host.Scenes.DontDestroyOnLoad(ads);
        GameObject.Create(host, "ShowAdManager").AddComponent<ShowAdManager>();
        var facebook = GameObject.Create(host, "FacebookManager");
        facebook.AddComponent<FacebookManager>();
        GameObject.Create(host, "AdjustManager").AddComponent<AdjustManager>();
        var initObject = GameObject.Create(host, "InitScript");
        // The network watcher outlives the launch screen: a game started offline starts its services the first
        // time the network comes up, even in the middle of a level.
        host.Scenes.DontDestroyOnLoad(initObject);
        var init = initObject.AddComponent<InitScript>();
        init.adsObject = ads;
        init.facebookManager = facebook;
        return init;
    }

    /// <summary>
    /// For a game scene opened directly (--scene, tests): builds the outside objects when the start scene never
    /// did, so videos, events and the language work there too. After the start scene it adds nothing.
    /// </summary>
    public static void EnsureFor(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (ShowAdManager.Instance is null) Build(host);
    }
}

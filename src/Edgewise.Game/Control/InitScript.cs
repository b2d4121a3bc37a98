using Edgewise.Engine.Scene;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;

namespace Edgewise.Game.Control;

/// <summary>
/// The start scene's initialiser: seeds weapon 0 on the first run, then starts the ad wrapper and the analytics
/// client (in that order) the first time the network is reachable.
/// </summary>
public sealed class InitScript : Component
{
    public GameObject adsObject = null!;
    public GameObject facebookManager = null!;

    protected override void OnCreate()
    {
        var weapon0 = Constants.WeaponState(0);
        if (SaveData.GetInt(weapon0, -1) != -1) return;
        SaveData.SetInt(weapon0, 1);
        SaveData.SetInt(Constants.CurrWeaponIndex, 0);
    }

    protected override void OnStart() => WatchOnce(UtilTool.IsNetworkReachability, () =>
    {
        adsObject.GetComponent<AdsScripte>()!.Init();
        facebookManager.GetComponent<FacebookManager>()!.Init();
    });
}

using System.Globalization;

namespace Edgewise.Game.Shared;

/// <summary>The texts of every save key and scene name, so a typo cannot quietly create a second key.</summary>
public static class Constants
{
    public const string Level = "Level";
    public const string LevelIndex = "LevelIndex";
    public const string CoinNum = "CoinNum";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string Vibate = "Vibate";
    public const string Sound = "Sound";
    public const string Scene = "Scene";
    public const string NewWeaponSceneSuccess = "WatchNewWeaponSceneSuccess";
    public const string FuhuoSceneSuccess = "WatchFuhuoSceneSuccess";
    public const string CurrWeaponIndex = "CurrWeaponIndex";
    public const string WeaponProcess = "WeaponProcess";

    /// <summary>The first part of a weapon's state key; see <see cref="WeaponState"/>.</summary>
    public const string Weapon = "Weapon";

    /// <summary>The value stored under "Scene" while a video for a new weapon is pending.</summary>
    public const string NewWeaponScene = "NewWeaponScene";

    /// <summary>The value stored under "Scene" while a video for a revive is pending.</summary>
    public const string FuhuoScene = "FuhuoScene";

    public const string StartScene = "01StartScene";
    public const string GameScene = "02GameScene";

    /// <summary>The state key of weapon <paramref name="index"/>: "Weapon" + index + "State", e.g. Weapon10State.</summary>
    public static string WeaponState(int index) => Weapon + index.ToString(CultureInfo.InvariantCulture) + "State";
}

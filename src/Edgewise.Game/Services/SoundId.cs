namespace Edgewise.Game.Services;

/// <summary>
/// The game's sound ids and the resource paths they play. Ids 0 to 4 are the themed tracks (in theme order),
/// 10 and 11 the press and the coin drop; the fight's own sounds follow from 12. Ids 5 to 9 have no path.
/// </summary>
public static class SoundId
{
    public const int InitialPond = 0;
    public const int Desert = 1;
    public const int Waterfall = 2;
    public const int IceHouse = 3;
    public const int Volcano = 4;
    public const int ThemeCount = 5;

    public const int Press = 10;
    public const int MoneyDrop = 11;
    public const int ParryClang = 12;
    public const int EnemyHit = 13;
    public const int HeroHit = 14;
    public const int Cut = 15;
    public const int BoxLid = 16;
    public const int ArmourBreak = 17;
    public const int CoinTick = 18;
    public const int WinJingle = 19;
    public const int LoseSting = 20;

    /// <summary>Every id with a clip and its resource path.</summary>
    public static IReadOnlyList<(int Id, string Path)> Paths { get; } =
    [
        (InitialPond, "Sound/01InitialPond"),
        (Desert, "Sound/02Desert"),
        (Waterfall, "Sound/03Waterfall"),
        (IceHouse, "Sound/04IceHouse"),
        (Volcano, "Sound/05Volcano"),
        (Press, "Sound/点卡片点按钮"),
        (MoneyDrop, "Sound/money-drop2"),
        (ParryClang, "Sound/parry-clang"),
        (EnemyHit, "Sound/enemy-hit"),
        (HeroHit, "Sound/hero-hit"),
        (Cut, "Sound/cut"),
        (BoxLid, "Sound/box-lid"),
        (ArmourBreak, "Sound/armour-break"),
        (CoinTick, "Sound/coin-tick"),
        (WinJingle, "Sound/win-jingle"),
        (LoseSting, "Sound/lose-sting"),
    ];

    /// <summary>The track of a theme by its name in themes.json; a theme the table does not know plays the pond.</summary>
    public static int ThemeTrack(string? themeName) => themeName switch
    {
        "desert" => Desert,
        "waterfall" => Waterfall,
        "icehouse" => IceHouse,
        "volcano" => Volcano,
        _ => InitialPond,
    };

    /// <summary>The resource path of a sound id, or null for an id with none.</summary>
    public static string? PathOf(int id)
    {
        foreach (var (i, path) in Paths)
        {
            if (i == id) return path;
        }
        return null;
    }

    public static bool IsMusic(int id) => id is >= InitialPond and < ThemeCount;
}

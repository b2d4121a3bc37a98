using System.Globalization;

namespace Edgewise.Game.Ui.Ability;

/// <summary>
/// The words on an offer card and under the HUD badge, made from the offer's kind and amount so that what a card
/// says always matches what it gives. The one place these texts live, so they can be routed through the
/// interface language in one go.
/// </summary>
public static class AbilityTexts
{
    public const string PanelTitle = "CHOOSE A POWER";
    public const string PanelHint = "Tap a card to take it for this level";

    /// <summary>The card's headline.</summary>
    public static string Title(string kind) => kind switch
    {
        AbilityKinds.MoreDamge => "SHARP EDGE",
        AbilityKinds.MoreHp => "EXTRA HEART",
        AbilityKinds.AddHp => "LIFE STEAL",
        AbilityKinds.MoreMoney => "GOLD RUSH",
        AbilityKinds.WeaponSize => "BIG BLADE",
        _ => "MYSTERY",
    };

    /// <summary>What the card gives, in words.</summary>
    public static string Describe(string kind, float value) => kind switch
    {
        AbilityKinds.MoreDamge => $"+{Whole(value)} damage on every hit",
        AbilityKinds.MoreHp => $"+{Whole(value)} max hit {Plural(value, "point", "points")}",
        AbilityKinds.AddHp => $"Heal {Whole(value)} hit {Plural(value, "point", "points")} on every hit",
        AbilityKinds.MoreMoney => $"+{Coins(value)} coins from every enemy",
        AbilityKinds.WeaponSize => $"Knife {Percent(value)}% bigger",
        _ => "A surprise",
    };

    /// <summary>The short form under the HUD badge.</summary>
    public static string Short(string kind, float value) => kind switch
    {
        AbilityKinds.MoreDamge => $"+{Whole(value)} DMG",
        AbilityKinds.MoreHp => $"+{Whole(value)} HP",
        AbilityKinds.AddHp => $"+{Whole(value)} HEAL",
        AbilityKinds.MoreMoney => $"+{Coins(value)} COINS",
        AbilityKinds.WeaponSize => $"+{Percent(value)}% SIZE",
        _ => "",
    };

    // Numbers on the interface have no decimals. Extra coins count whole coins: an enemy drops coins while its
    // count is below 10 plus the bonus, so a bonus of 2.5 gives 3 more.
    private static string Whole(float v) => v.ToString("F0", CultureInfo.InvariantCulture);

    private static string Coins(float v) => MathF.Ceiling(v).ToString("F0", CultureInfo.InvariantCulture);

    private static string Percent(float size) => ((size - 1f) * 100f).ToString("F0", CultureInfo.InvariantCulture);

    private static string Plural(float v, string one, string many) => MathF.Round(v) == 1f ? one : many;
}

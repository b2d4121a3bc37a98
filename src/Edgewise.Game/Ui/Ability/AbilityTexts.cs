using System.Globalization;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Ui.Ability;

/// <summary>
/// The words on an offer card and under the HUD badge, made from the offer's kind and amount so that what a card
/// says always matches what it gives, in the interface language (keys "ability.*" of content/strings).
/// </summary>
public static class AbilityTexts
{
    public static string PanelTitle => Loc.Text("ability.title");

    public static string PanelHint => Loc.Text("ability.hint");

    /// <summary>The card's headline.</summary>
    public static string Title(string kind) => Loc.Text(Key(kind) + ".title");

    /// <summary>What the card gives, in words.</summary>
    public static string Describe(string kind, float value) => Loc.Format(Key(kind) + ".text", Amount(kind, value));

    /// <summary>The short form under the HUD badge; nothing for an unknown kind.</summary>
    public static string Short(string kind, float value) =>
        AbilityKinds.IsKnown(kind) ? Loc.Format(Key(kind) + ".short", Amount(kind, value)) : "";

    private static string Key(string kind) => AbilityKinds.IsKnown(kind) ? "ability." + kind : "ability.unknown";

    /// <summary>
    /// The amount as the player meets it, with no decimals. Extra coins count whole coins: an enemy drops coins
    /// while its count is below 10 plus the bonus, so a bonus of 2.5 gives 3 more. A knife size shows as per cent.
    /// </summary>
    public static string Amount(string kind, float value)
    {
        var shown = kind switch
        {
            AbilityKinds.MoreMoney => MathF.Ceiling(value),
            AbilityKinds.WeaponSize => (value - 1f) * 100f,
            _ => value,
        };
        return shown.ToString("F0", CultureInfo.InvariantCulture);
    }
}

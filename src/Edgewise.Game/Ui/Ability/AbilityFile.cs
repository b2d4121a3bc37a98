using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Ui.Ability;

/// <summary>
/// Reads and checks content/abilities.json, the offer pool of the ability choice. The pool must offer every kind at
/// least once, with amounts a player can see in the fight; a bad file is refused naming the file and the field.
/// </summary>
public static class AbilityFile
{
    public const string Path = "abilities.json";

    /// <summary>Most offers the pool may hold.</summary>
    public const int MaxOffers = ContentLimits.MaxListLength;

    /// <summary>Icon names a card may use.</summary>
    public static IReadOnlyList<string> Icons { get; } = ["heart", "sword", "heal", "coins", "grow"];

    public static IReadOnlyList<AbilityOffer> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    public static IReadOnlyList<AbilityOffer> Parse(string file, string json)
    {
        using var doc = ContentJson.Parse(file, json);
        var r = new ContentFields(file);
        var root = doc.RootElement;
        r.Expect(root, JsonValueKind.Object, "(root)");
        var offers = r.List(root, "offers", "offers", MaxOffers, required: true).Select(o => ParseOffer(r, o.Item, o.Field)).ToList();
        foreach (var kind in AbilityKinds.All)
        {
            if (!offers.Any(o => o.Kind == kind)) throw r.Fail("offers", $"no offer of the kind '{kind}'; the pool offers every kind at least once");
        }
        return offers;
    }

    private static AbilityOffer ParseOffer(ContentFields r, JsonElement o, string at)
    {
        r.Expect(o, JsonValueKind.Object, at);
        var kind = r.String(o, "kind", $"{at}.kind");
        if (!AbilityKinds.IsKnown(kind))
        {
            throw r.Fail($"{at}.kind", $"unknown ability kind {ContentJson.Shown(kind)} (expected one of {string.Join(", ", AbilityKinds.All)})");
        }
        var (min, max, whole) = Limits(kind);
        var value = r.Number(o, "value", $"{at}.value", min, max);
        if (whole && value != MathF.Round(value))
        {
            throw r.Fail($"{at}.value", string.Create(CultureInfo.InvariantCulture, $"{value} is not a whole number ({kind} counts whole points)"));
        }
        var icon = r.String(o, "icon", $"{at}.icon");
        if (!Icons.Contains(icon, StringComparer.Ordinal))
        {
            throw r.Fail($"{at}.icon", $"unknown icon {ContentJson.Shown(icon)} (expected one of {string.Join(", ", Icons)})");
        }
        var faceText = r.String(o, "face", $"{at}.face", maxLength: 9);
        Color face;
        try
        {
            face = Color.FromHex(faceText);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            throw r.Fail($"{at}.face", $"{ContentJson.Shown(faceText)} is not a #rrggbb colour");
        }
        return new AbilityOffer(kind, value, icon, face);
    }

    /// <summary>
    /// The amounts each kind may give: at least one the player notices (a whole hit point, a tenth more knife), at
    /// most one that keeps the fight a fight.
    /// </summary>
    public static (float Min, float Max, bool Whole) Limits(string kind) => kind switch
    {
        AbilityKinds.MoreDamge => (1f, 10f, true),
        AbilityKinds.MoreHp => (1f, 10f, true),
        AbilityKinds.AddHp => (1f, 5f, true),
        AbilityKinds.MoreMoney => (1f, 100f, false),
        AbilityKinds.WeaponSize => (1.1f, 2.5f, false),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not an ability kind"),
    };
}

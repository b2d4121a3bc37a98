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

    /// <summary>The most offers the pool may hold.</summary>
    public const int MaxOffers = 32;

    /// <summary>Icon names a card may use.</summary>
    public static IReadOnlyList<string> Icons { get; } = ["heart", "sword", "heal", "coins", "grow"];

    private static readonly IReadOnlySet<string> _kinds = AbilityKinds.All.ToHashSet(StringComparer.Ordinal);
    private static readonly IReadOnlySet<string> _icons = Icons.ToHashSet(StringComparer.Ordinal);

    public static IReadOnlyList<AbilityOffer> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    public static IReadOnlyList<AbilityOffer> Parse(string file, string json)
    {
        using var doc = ContentJson.Parse(file, json);
        var r = new ContentFields(file);
        var root = doc.RootElement;
        r.Expect(root, JsonValueKind.Object, "(root)");
        var offers = r.List(root, "offers", "offers", MaxOffers, required: true).Select(e => ParseOffer(r, e.Item, e.Field)).ToList();
        foreach (var kind in AbilityKinds.All)
        {
            if (!offers.Any(o => o.Kind == kind)) throw r.Fail("offers", $"no offer of the kind '{kind}'; the pool offers every kind at least once");
        }
        return offers;
    }

    private static AbilityOffer ParseOffer(ContentFields r, JsonElement o, string at)
    {
        r.Expect(o, JsonValueKind.Object, at);
        var kind = r.OneOf(r.Required(o, "kind", $"{at}.kind"), $"{at}.kind", _kinds, "ability kind");
        var (min, max, whole) = Limits(kind);
        var value = r.Number(o, "value", $"{at}.value", min, max);
        if (whole && value != MathF.Round(value))
        {
            throw r.Fail($"{at}.value", string.Create(CultureInfo.InvariantCulture, $"{value} is not a whole number ({kind} counts whole points)"));
        }
        var icon = r.OneOf(r.Required(o, "icon", $"{at}.icon"), $"{at}.icon", _icons, "icon");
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

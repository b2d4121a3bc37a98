using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Ui.Shop;

/// <summary>
/// Reads content/weapons.json, the shop's weapons in index order. A bad file is refused with a message naming the
/// file and the field, because a wrong weapon list would give the hero, the shop and the offer different ideas
/// of what weapon i is.
/// </summary>
public static class WeaponFile
{
    public const string Path = "weapons.json";

    /// <summary>The most coins a weapon may cost; far beyond any balance a player collects, and exact in a float.</summary>
    public const int MaxPrice = 1_000_000;

    /// <summary>The weapon shapes the hero has meshes for.</summary>
    public static readonly IReadOnlyList<string> Shapes = ["knife", "cleaver", "katana", "axe", "sword", "scythe"];

    private static readonly IReadOnlySet<string> ShapeSet = new HashSet<string>(Shapes, StringComparer.Ordinal);

    public static IReadOnlyList<WeaponData> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    public static IReadOnlyList<WeaponData> Parse(string file, string json)
    {
        using var doc = ContentJson.Parse(file, json);
        var r = new ContentFields(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw r.Fail("(root)", "expected a list of weapons");
        var count = root.GetArrayLength();
        if (count == 0) throw r.Fail("(root)", "the shop needs at least one weapon, the hero's first");
        if (count > ContentLimits.MaxListLength)
        {
            throw r.Fail("(root)", string.Create(CultureInfo.InvariantCulture, $"{count} weapons, at most {ContentLimits.MaxListLength} are allowed"));
        }
        var result = new List<WeaponData>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var w in root.EnumerateArray())
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"[{result.Count}]");
            r.Expect(w, JsonValueKind.Object, at);
            var name = r.String(w, "name", at + ".name", maxLength: 16);
            if (name.Trim().Length == 0) throw r.Fail(at + ".name", "blank");
            if (!names.Add(name)) throw r.Fail(at + ".name", $"{ContentJson.Shown(name)} is already the name of another weapon");
            var shape = r.OneOf(r.Required(w, "shape", at + ".shape"), at + ".shape", ShapeSet, "shape");
            var price = r.Integer(w, "price", at + ".price", 0, MaxPrice);
            result.Add(new WeaponData(name, shape, price, Colour(r, w, at, "blade"), Colour(r, w, at, "grip"), Colour(r, w, at, "trim")));
        }
        return result;
    }

    private static Color Colour(ContentFields r, JsonElement w, string at, string field)
    {
        var text = r.String(w, field, $"{at}.{field}", maxLength: 9);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw r.Fail($"{at}.{field}", $"{ContentJson.Shown(text)} is not a #rrggbb colour");
        }
    }
}

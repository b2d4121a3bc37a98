using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Ui.Shop;

/// <summary>
/// Reads content/weapons.json, the shop's weapons in index order. A bad file is refused with a message naming
/// the file and the field, because a wrong weapon list would give the hero, the shop and the offer different
/// ideas of what weapon i is.
/// </summary>
public static class WeaponFile
{
    public const string Path = "weapons.json";

    /// <summary>The most coins a weapon may cost; far beyond any balance a player collects, but still exact in a float.</summary>
    public const float MaxPrice = 1_000_000f;

    /// <summary>The weapon shapes the hero has meshes for.</summary>
    public static readonly IReadOnlyList<string> Shapes = ["knife", "cleaver", "katana", "axe", "sword", "scythe"];

    public static IReadOnlyList<WeaponData> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    public static IReadOnlyList<WeaponData> Parse(string file, string json)
    {
        using (var doc = ContentJson.Parse(file, json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new ContentException($"{file}: (root): expected a list of weapons");
            if (root.GetArrayLength() == 0) throw new ContentException($"{file}: (root): the shop needs at least one weapon, the hero's first");
            var result = new List<WeaponData>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var w in root.EnumerateArray())
            {
                var at = $"[{result.Count}]";
                if (w.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: {at}: expected an object");
                var name = Text(file, w, at, "name");
                if (name.Trim().Length == 0) throw new ContentException($"{file}: {at}.name: empty");
                if (!names.Add(name)) throw new ContentException($"{file}: {at}.name: '{name}' is already the name of another weapon");
                var shape = Text(file, w, at, "shape");
                if (!Shapes.Contains(shape))
                {
                    throw new ContentException($"{file}: {at}.shape: unknown shape '{shape}' (expected one of {string.Join(", ", Shapes)})");
                }
                result.Add(new WeaponData(name, shape, Price(file, w, at), Colour(file, w, at, "blade"), Colour(file, w, at, "grip"), Colour(file, w, at, "trim")));
            }
            return result;
        }
    }

    private static JsonElement Field(string file, JsonElement w, string at, string field, JsonValueKind kind, string what)
    {
        if (!w.TryGetProperty(field, out var v)) throw new ContentException($"{file}: {at}.{field}: missing {what}");
        if (v.ValueKind != kind) throw new ContentException($"{file}: {at}.{field}: expected {what}");
        return v;
    }

    private static string Text(string file, JsonElement w, string at, string field) =>
        Field(file, w, at, field, JsonValueKind.String, "a text").GetString()!;

    private static float Price(string file, JsonElement w, string at)
    {
        var v = Field(file, w, at, "price", JsonValueKind.Number, "a number of coins");
        // Read as a double first: a float parse of 1e39 gives infinity, which must be refused, not clamped.
        var d = v.GetDouble();
        if (!double.IsFinite(d) || d < 0 || d > MaxPrice || d != Math.Floor(d))
        {
            throw new ContentException(string.Create(CultureInfo.InvariantCulture, $"{file}: {at}.price: {d} is not a whole number of coins from 0 to {MaxPrice}"));
        }
        return (float)d;
    }

    private static Color Colour(string file, JsonElement w, string at, string field)
    {
        var text = Field(file, w, at, field, JsonValueKind.String, "a colour (\"#rrggbb\")").GetString()!;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw new ContentException($"{file}: {at}.{field}: '{text}' is not a #rrggbb colour");
        }
    }
}

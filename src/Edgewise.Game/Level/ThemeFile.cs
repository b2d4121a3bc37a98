/*
 * Turns the theme table's JSON into ThemeData records keyed by theme name, compared by exact case.
 * Load reads the text and hands it to Parse, which checks each entry's four colours and prop list
 * and stops at the first problem with an exception, so a caller gets the whole table or nothing.
 * Prop names are held to LevelFile.PropKinds, the same set that level files use.
 */
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Level;

/// <summary>Reads content/themes.json: one entry per theme, colours as "#rrggbb".</summary>
public static class ThemeFile
{
    public const string Path = "themes.json";

    public static IReadOnlyDictionary<string, ThemeData> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    /// <summary>The most themes the file may hold.</summary>
    public const int MaxThemes = 32;

    public static IReadOnlyDictionary<string, ThemeData> Parse(string file, string json)
    {
        using var doc = ContentJson.Parse(file, json);
        var r = new ContentFields(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw r.Fail("(root)", "expected an object of themes");
        var result = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
        foreach (var (at, t) in r.Entries(doc.RootElement, "(root)", MaxThemes))
        {
            r.Expect(t, JsonValueKind.Object, at);
            // Captures the current entry, so a bad skyTop in a theme named "ice" is reported under
            // ice.skyTop.
            Color C(string field)
            {
                if (!t.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String)
                {
                    throw r.Fail($"{at}.{field}", "missing colour (\"#rrggbb\")");
                }
                var text = r.String(t, field, $"{at}.{field}", maxLength: 9);
                try
                {
                    return Color.FromHex(text);
                }
                catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
                {
                    throw r.Fail($"{at}.{field}", $"{ContentJson.Shown(text)} is not a #rrggbb colour");
                }
            }
            // ToList runs the checks now, while doc is open; a lazy query kept in the record would
            // read its elements after disposal.
            var props = r.List(t, "props", $"{at}.props", LevelFile.PropKinds.Count)
                .Select(k => r.OneOf(k.Item, k.Field, LevelFile.PropKinds, "prop kind"))
                .ToList();
            result[at] = new ThemeData(at, C("ground"), C("skyTop"), C("skyHorizon"), C("ambient"), props);
        }
        // An empty object passes the kind check above and is refused only here.
        if (result.Count == 0) throw r.Fail("(root)", "no themes");
        return result;
    }
}

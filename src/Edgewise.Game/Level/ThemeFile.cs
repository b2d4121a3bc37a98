using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Level;

/// <summary>Reads content/themes.json: one entry per theme, colours as "#rrggbb".</summary>
public static class ThemeFile
{
    public const string Path = "themes.json";

    public static IReadOnlyDictionary<string, ThemeData> Load(IContentSource content) => Parse(Path, content.ReadText(Path));

    public static IReadOnlyDictionary<string, ThemeData> Parse(string file, string json)
    {
        using (var doc = ContentJson.Parse(file, json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: (root): expected an object of themes");
            var result = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
            foreach (var theme in doc.RootElement.EnumerateObject())
            {
                var at = theme.Name;
                var t = theme.Value;
                if (t.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: {at}: expected an object");
                Color C(string field)
                {
                    if (!t.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String)
                    {
                        throw new ContentException($"{file}: {at}.{field}: missing colour (\"#rrggbb\")");
                    }
                    try
                    {
                        return Color.FromHex(v.GetString()!);
                    }
                    catch (FormatException)
                    {
                        throw new ContentException($"{file}: {at}.{field}: '{v.GetString()}' is not a #rrggbb colour");
                    }
                }
                var props = new List<string>();
                if (t.TryGetProperty("props", out var p) && p.ValueKind == JsonValueKind.Array)
                {
                    foreach (var k in p.EnumerateArray())
                    {
                        var kind = k.GetString() ?? "";
                        if (!LevelFile.PropKinds.Contains(kind)) throw new ContentException($"{file}: {at}.props: unknown prop kind '{kind}'");
                        props.Add(kind);
                    }
                }
                result[at] = new ThemeData(at, C("ground"), C("skyTop"), C("skyHorizon"), C("ambient"), props);
            }
            if (result.Count == 0) throw new ContentException($"{file}: (root): no themes");
            return result;
        }
    }
}

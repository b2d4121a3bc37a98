using System.Globalization;
using System.Text.Json;

namespace Edgewise.Engine.Content;

/// <summary>
/// The field readers of one data file. Each read checks kind, range and length, and a failure names the file and the
/// field ("levels/level03.json: stages[1].enemies[0].hp: 80 is outside 1 .. 50"). Field paths are built by the caller,
/// so nested lists read as "stages[2].props[0].kind".
/// </summary>
public readonly struct ContentFields(string file)
{
    public string File => file;

    public ContentException Fail(string field, string problem) => new($"{file}: {field}: {problem}");

    public void Expect(JsonElement e, JsonValueKind kind, string field)
    {
        var found = e.ValueKind is JsonValueKind.True or JsonValueKind.False && kind is JsonValueKind.True or JsonValueKind.False ? kind : e.ValueKind;
        if (found != kind) throw Fail(field, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
    }

    public JsonElement Required(JsonElement obj, string name, string field) =>
        obj.TryGetProperty(name, out var v) ? v : throw Fail(field, "missing");

    /// <summary>A text of 1 to <paramref name="maxLength"/> characters.</summary>
    public string String(JsonElement obj, string name, string field, int maxLength = ContentLimits.MaxTextLength) =>
        Text(Required(obj, name, field), field, maxLength);

    public string OptionalString(JsonElement obj, string name, string field, string fallback, int maxLength = ContentLimits.MaxTextLength) =>
        obj.TryGetProperty(name, out var v) ? Text(v, field, maxLength) : fallback;

    /// <summary>A text that must be one of <paramref name="allowed"/>.</summary>
    public string OneOf(JsonElement value, string field, IReadOnlySet<string> allowed, string what)
    {
        var text = Text(value, field, ContentLimits.MaxTextLength);
        if (!allowed.Contains(text))
        {
            throw Fail(field, $"unknown {what} {ContentJson.Shown(text)} (expected one of {string.Join(", ", allowed.Order(StringComparer.Ordinal))})");
        }
        return text;
    }

    public float Number(JsonElement obj, string name, string field, float min, float max) =>
        InRange(Required(obj, name, field), field, min, max);

    public float OptionalNumber(JsonElement obj, string name, string field, float fallback, float min, float max) =>
        obj.TryGetProperty(name, out var v) ? InRange(v, field, min, max) : fallback;

    public int Integer(JsonElement obj, string name, string field, int min, int max) =>
        WholeInRange(Required(obj, name, field), field, min, max);

    public int OptionalInteger(JsonElement obj, string name, string field, int fallback, int min, int max) =>
        obj.TryGetProperty(name, out var v) ? WholeInRange(v, field, min, max) : fallback;

    public bool OptionalBool(JsonElement obj, string name, string field, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        Expect(v, JsonValueKind.True, field);
        return v.GetBoolean();
    }

    /// <summary>
    /// The entries of a list with their field paths ("props[3]"), refused when it is not a list or holds more than
    /// <paramref name="maxCount"/> entries. A missing list is empty unless <paramref name="required"/>.
    /// </summary>
    public IEnumerable<(JsonElement Item, string Field)> List(JsonElement obj, string name, string field, int maxCount, bool required = false)
    {
        if (!obj.TryGetProperty(name, out var list))
        {
            if (required) throw Fail(field, "missing");
            return [];
        }
        Expect(list, JsonValueKind.Array, field);
        var count = list.GetArrayLength();
        if (count > maxCount) throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{count} entries, at most {maxCount} are allowed"));
        return list.EnumerateArray().Select((e, i) => (e, string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]"))).ToList();
    }

    /// <summary>The named entries of an object, refused when it is not an object, has too many or has over-long names.</summary>
    public IReadOnlyList<(string Name, JsonElement Value)> Entries(JsonElement obj, string field, int maxCount)
    {
        Expect(obj, JsonValueKind.Object, field);
        var entries = obj.EnumerateObject().Select(p => (p.Name, p.Value)).ToList();
        if (entries.Count > maxCount) throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{entries.Count} entries, at most {maxCount} are allowed"));
        foreach (var (name, _) in entries)
        {
            if (name.Length is 0 || name.Length > ContentLimits.MaxTextLength || name.Any(char.IsControl))
            {
                throw Fail(field, $"the name {ContentJson.Shown(name)} must be 1 to {ContentLimits.MaxTextLength} printable characters");
            }
        }
        return entries;
    }

    private string Text(JsonElement v, string field, int maxLength)
    {
        Expect(v, JsonValueKind.String, field);
        var text = v.GetString()!;
        if (text.Length == 0) throw Fail(field, "empty");
        if (text.Length > maxLength) throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{text.Length} characters, at most {maxLength} are allowed"));
        if (text.Any(char.IsControl)) throw Fail(field, $"{ContentJson.Shown(text)} holds a line break or another control character");
        return text;
    }

    private float InRange(JsonElement v, string field, float min, float max)
    {
        Expect(v, JsonValueKind.Number, field);
        // A number too large for a float reads as infinity, and is refused with the rest.
        var f = v.TryGetSingle(out var single) ? single : float.PositiveInfinity;
        if (!float.IsFinite(f) || f < min || f > max)
        {
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{v.GetRawText()} is outside {min} .. {max}"));
        }
        return f;
    }

    private int WholeInRange(JsonElement v, string field, int min, int max)
    {
        Expect(v, JsonValueKind.Number, field);
        if (!v.TryGetInt32(out var n)) throw Fail(field, $"{v.GetRawText()} is not a whole number between {min} and {max}");
        if (n < min || n > max) throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{n} is outside {min} .. {max}"));
        return n;
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

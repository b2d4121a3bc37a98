/*
 * Opens a data file's JSON and fetches checked values from its objects. Number tests presence,
 * then JSON kind, then range, and String the first two; the first failed test throws the exception
 * that Fail builds. Callers pass the property name to look up and, separately, the field path,
 * which appears only in messages.
 */
using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Content;

namespace Edgewise.Game.Content;

/// <summary>
/// Reads fields of one game data file and turns every problem into a <see cref="ContentException"/> that names the
/// file and the field, e.g. "levels/level03.json: stages[1].enemies[0].hp: 80 is outside 1 .. 50".
/// </summary>
internal readonly struct FieldReader(string file)
{
    public static JsonDocument ParseJson(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the added 1.
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so Required can throw inside a conditional
    /// expression.
    /// </summary>
    public ContentException Fail(string field, string problem) => new($"{file}: {field}: {problem}");

    public void Expect(JsonElement e, JsonValueKind kind, string field)
    {
        if (e.ValueKind != kind) throw Fail(field, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
    }

    public JsonElement Required(JsonElement obj, string name, string field) =>
        obj.TryGetProperty(name, out var v) ? v : throw Fail(field, "missing");

    public string String(JsonElement obj, string name, string field)
    {
        var v = Required(obj, name, field);
        Expect(v, JsonValueKind.String, field);
        // The kind check has ruled out JSON null, so the result is non-null, though it may be
        // empty.
        return v.GetString()!;
    }

    public float Number(JsonElement obj, string name, string field, float min, float max)
    {
        var v = Required(obj, name, field);
        return InRange(v, field, min, max);
    }

    /// <summary>
    /// Only an absent property gives the fallback, which is not range-checked; an explicit null
    /// fails as "expected a number, found null".
    /// </summary>
    public float OptionalNumber(JsonElement obj, string name, string field, float fallback, float min, float max) =>
        obj.TryGetProperty(name, out var v) ? InRange(v, field, min, max) : fallback;

    private float InRange(JsonElement v, string field, float min, float max)
    {
        // Must precede GetSingle, which throws its own exception, without file or field, on
        // another kind.
        Expect(v, JsonValueKind.Number, field);
        var f = v.GetSingle();
        // Both bounds are allowed: for 0 .. 1, 1 passes and 1.5 throws.
        if (!float.IsFinite(f) || f < min || f > max)
        {
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"{f} is outside {min} .. {max}"));
        }
        return f;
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

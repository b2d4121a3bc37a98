using System.Globalization;
using System.Text.Json;

namespace Edgewise.Engine.Replay;

/// <summary>How values are spelled in a replay file: numbers that read back to the same bits, texts as JSON strings.</summary>
public static class ReplayText
{
    /// <summary>The first line of every replay file, before the version number.</summary>
    public const string Magic = "edgewise-replay";

    /// <summary>The version this build writes and reads.</summary>
    public const int Version = 1;

    private static readonly JsonSerializerOptions Quoting = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The shortest text that parses back to exactly <paramref name="value"/>.</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Quote(string text) => JsonSerializer.Serialize(text, Quoting);

    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads a JSON string at the start of <paramref name="text"/>; returns the rest after it.</summary>
    public static bool TryUnquote(string text, out string value, out string rest)
    {
        value = "";
        rest = "";
        if (text.Length == 0 || text[0] != '"') return false;
        var i = 1;
        while (i < text.Length && text[i] != '"')
        {
            i += text[i] == '\\' ? 2 : 1;
        }
        if (i >= text.Length) return false;
        try
        {
            value = JsonSerializer.Deserialize<string>(text[..(i + 1)]) ?? "";
        }
        catch (JsonException)
        {
            return false;
        }
        rest = text[(i + 1)..].TrimStart();
        return true;
    }
}

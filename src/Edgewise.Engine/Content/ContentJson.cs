using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Logging;

namespace Edgewise.Engine.Content;

/// <summary>
/// Reads a JSON data file under the limits of <see cref="ContentLimits"/> and hands out <see cref="ContentFields"/>
/// for it, so every data file is refused the same way: "file: field: problem". Comments and trailing commas are allowed.
/// </summary>
public static class ContentJson
{
    /// <summary>Reads and parses <paramref name="path"/> from <paramref name="source"/>; the caller disposes the document.</summary>
    public static JsonDocument Read(IContentSource source, string path)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Parse(path, source.ReadText(path));
    }

    /// <summary>
    /// Parses the text of <paramref name="file"/>; the caller disposes the document. <paramref name="quoteParser"/>
    /// false leaves the parser's own words out of a syntax error (they quote the text around the fault, which in a
    /// file of secrets may be one), giving only the place.
    /// </summary>
    public static JsonDocument Parse(string file, string text, bool quoteParser = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A character takes one byte or more, so a text this long is over the byte limit however it is encoded.
        if (text.Length > ContentLimits.MaxFileBytes || System.Text.Encoding.UTF8.GetByteCount(text) > ContentLimits.MaxFileBytes)
        {
            throw TooLarge(file);
        }
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = ContentLimits.MaxDepth,
            });
        }
        catch (JsonException e)
        {
            var problem = e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? $"nested deeper than {ContentLimits.MaxDepth} levels"
                : quoteParser ? LogText.Escape(e.Message) : null;
            var place = quoteParser
                ? string.Create(CultureInfo.InvariantCulture, $"line {(e.LineNumber ?? 0) + 1}")
                : string.Create(CultureInfo.InvariantCulture, $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}");
            throw new ContentException(problem is null ? $"{file}: not valid JSON ({place})" : $"{file}: not valid JSON ({place}): {problem}", e);
        }
    }

    internal static ContentException TooLarge(string file) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{file}: the file is larger than {ContentLimits.MaxFileBytes / 1024} KB, the most a data file may be"));

    /// <summary>Text from a data file, fit to be shown in a message or a log line (quoted, escaped, cut short).</summary>
    public static string Shown(string? text) => LogText.Quote(text, '\'');
}

using System.Text.Json;

namespace Edgewise.Engine.Content;

/// <summary>Reads a game data file as JSON the way every data file is read: comments and trailing commas allowed.</summary>
public static class ContentJson
{
    /// <summary>The parsed document; a syntax error becomes a <see cref="ContentException"/> naming the file and the line.</summary>
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }
}

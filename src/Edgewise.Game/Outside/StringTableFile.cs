/*
 * Loads the interface texts from JSON and refuses a bad table with a ContentException that names
 * the file. LoadAll parses English first, then passes that table to Parse for the other files,
 * whose keys and placeholders are checked against it. Parse reads the two names through Word and
 * compares texts through Placeholders. The first fault ends the load, so a caller gets every table
 * or none.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;

namespace Edgewise.Game.Outside;

/// <summary>
/// Reads the interface's string tables, content/strings/*.json: {"language": "Chinese", "code": "zh",
/// "strings": {"key": "text"}}. English is required; another table may leave a key out (English shows), but may
/// not add a key English lacks, and a translation keeps exactly the placeholders ({0}, {1}) of the English text.
/// </summary>
public static partial class StringTableFile
{
    public const string Folder = "strings";
    public const string EnglishFile = Folder + "/en.json";

    /// <summary>Longest text a table may hold; the interface has no room for more.</summary>
    public const int MaxTextLength = 400;

    /// <summary>Most texts a table may hold; the interface has a few dozen.</summary>
    public const int MaxTexts = 1000;

    /// <summary>Most languages the folder may hold.</summary>
    public const int MaxTables = 64;

    /// <summary>
    /// The result starts with English, and the rest follow in the order of the content listing.
    /// </summary>
    public static IReadOnlyList<StringTable> LoadAll(IContentSource content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var files = content.List(Folder, ".json");
        if (!files.Contains(EnglishFile)) throw new ContentException($"{EnglishFile}: missing; the English texts are the fallback of every other language");
        if (files.Count > MaxTables) throw new ContentException($"{Folder}/: {files.Count} string tables, at most {MaxTables} are allowed");
        var english = Parse(EnglishFile, content.ReadText(EnglishFile), null);
        var tables = new List<StringTable> { english };
        // Languages and codes share one lookup that ignores case, so a later table with code "EN"
        // clashes with English's "en". A non-English table whose language equals its own code is
        // refused too, because its first name is recorded before the second is tested.
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [english.Language] = EnglishFile, [english.Code] = EnglishFile };
        foreach (var file in files)
        {
            // English is already parsed and recorded; a second pass would report it as a duplicate
            // of itself.
            if (file == EnglishFile) continue;
            var table = Parse(file, content.ReadText(file), english);
            foreach (var name in new[] { table.Language, table.Code })
            {
                if (seen.TryGetValue(name, out var other)) throw new ContentException($"{file}: language: '{name}' is already given by {other}");
                seen[name] = file;
            }
            tables.Add(table);
        }
        return tables;
    }

    /// <summary>
    /// A null english marks the English table itself: its language must then be English, and the
    /// key and placeholder checks are skipped.
    /// </summary>
    public static StringTable Parse(string file, string json, StringTable? english)
    {
        var doc = ContentJson.Parse(file, json);
        // The texts are read out as strings, so the returned table stays usable after the document
        // is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: (root): expected an object");
            var language = Word(file, root, "language");
            var code = Word(file, root, "code");
            if (english is null && language != StringTableLocalization.English) throw new ContentException($"{file}: language: expected English, not '{language}'");
            if (!root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{file}: strings: missing (an object of texts by key)");
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, value) in new ContentFields(file).Entries(strings, "strings", MaxTexts))
            {
                var at = $"strings.{name}";
                if (value.ValueKind != JsonValueKind.String) throw new ContentException($"{file}: {at}: expected a text");
                var text = value.GetString()!;
                if (text.Trim().Length == 0) throw new ContentException($"{file}: {at}: empty");
                if (text.Length > MaxTextLength) throw new ContentException($"{file}: {at}: longer than {MaxTextLength} characters");
                // A line feed is the one control character let through; a tab or carriage return
                // is refused.
                if (text.Any(c => char.IsControl(c) && c != '\n')) throw new ContentException($"{file}: {at}: holds a control character");
                if (!texts.TryAdd(name, text)) throw new ContentException($"{file}: {at}: given twice");
                if (english is null) continue;
                if (!english.Texts.TryGetValue(name, out var source)) throw new ContentException($"{file}: {at}: no such key in {EnglishFile}");
                // Both lists are sorted, so a translation may reorder placeholders but not change
                // how often each occurs: "{0} of {1}" matches "{1}: {0}", while "{0} {0}" does not
                // match "{0}".
                if (!Placeholders(source).SequenceEqual(Placeholders(text)))
                {
                    throw new ContentException($"{file}: {at}: placeholders differ from {EnglishFile} ({string.Join(" ", Placeholders(source))})");
                }
            }
            return new StringTable(language, code, texts);
        }
    }

    private static string Word(string file, JsonElement root, string field)
    {
        // The kind is tested before GetString, which throws its own exception on a number or an
        // object.
        if (!root.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw new ContentException($"{file}: {field}: missing text");
        }
        var s = v.GetString()!.Trim();
        // Only the outer spaces are trimmed, so "zh-CN" or a name of two words fails here.
        if (!s.All(char.IsAsciiLetter)) throw new ContentException($"{file}: {field}: {ContentJson.Shown(s)} must be plain letters");
        if (s.Length > ContentLimits.MaxTextLength) throw new ContentException($"{file}: {field}: {s.Length} letters, at most {ContentLimits.MaxTextLength} are allowed");
        return s;
    }

    private static IEnumerable<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}

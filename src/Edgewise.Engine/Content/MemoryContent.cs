/*
 * Keeps file texts in a dictionary keyed by exact, case-sensitive path, which listing filters and
 * reading looks up.
 */
namespace Edgewise.Engine.Content;

/// <summary>Content held in memory, for tests.</summary>
public sealed class MemoryContent : IContentSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public MemoryContent Add(string path, string text)
    {
        // Adding a path again replaces its text.
        _files[path] = text;
        return this;
    }

    public IReadOnlyList<string> List(string folder, string extension)
    {
        // The closing slash keeps "levels" from matching "levels2/a.json"; the check for a further
        // slash below drops files in subfolders.
        var prefix = folder.TrimEnd('/') + "/";
        return _files.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k[prefix.Length..].Contains('/') && k.EndsWith(extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public string ReadText(string path) =>
        _files.TryGetValue(path, out var text) ? text : throw new ContentException($"{path}: no such file");
}

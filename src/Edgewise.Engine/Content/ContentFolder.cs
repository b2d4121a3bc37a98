namespace Edgewise.Engine.Content;

/// <summary>
/// The content/ folder shipped beside the game. Paths are relative and may not leave the folder,
/// so a data file cannot point the game at arbitrary files.
/// </summary>
public sealed class ContentFolder : IContentSource
{
    private readonly string _root;

    public ContentFolder(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    /// <summary>The content folder next to the running program, or the repository's content/ when run from a checkout.</summary>
    public static ContentFolder FindDefault()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfoLite(start); dir.Path is not null; dir = dir.Parent())
        {
            var candidate = Path.Combine(dir.Path, "content");
#pragma warning disable RS0030 // the content folder is one of the engine's few file-system doors
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return new ContentFolder(candidate);
#pragma warning restore RS0030
        }
        return new ContentFolder(Path.Combine(start, "content"));
    }

    public IReadOnlyList<string> List(string folder, string extension)
    {
        var full = Resolve(folder);
#pragma warning disable RS0030 // the content folder is one of the engine's few file-system doors
        if (!Directory.Exists(full)) return [];
        return Directory.GetFiles(full, "*" + extension)
#pragma warning restore RS0030
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public string ReadText(string path)
    {
        var full = Resolve(path);
        try
        {
#pragma warning disable RS0030 // the content folder is one of the engine's few file-system doors
            return File.ReadAllText(full);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.Message})", e);
        }
    }

    private string Resolve(string relative)
    {
        if (Path.IsPathRooted(relative)) throw new ContentException($"{relative}: content paths must be relative");
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        if (full != _root && !full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new ContentException($"{relative}: content paths may not leave the content folder");
        }
        return full;
    }

    private readonly struct DirectoryInfoLite(string? path)
    {
        public string? Path { get; } = path;

        public DirectoryInfoLite Parent() => new(Path is null ? null : System.IO.Path.GetDirectoryName(Path));
    }
}

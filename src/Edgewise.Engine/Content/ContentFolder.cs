namespace Edgewise.Engine.Content;

/// <summary>
/// The content/ folder shipped beside the game. Paths are relative and may not leave the folder, by name or by a
/// symbolic link, so a data file cannot point the game at arbitrary files.
/// </summary>
public sealed class ContentFolder : IContentSource
{
    public const string FolderName = "content";

    private readonly string _root;
    private readonly string _realRoot;

#pragma warning disable RS0030 // the content folder is one of the engine's few file-system doors
    public ContentFolder(string root)
    {
        _root = Path.GetFullPath(root);
        _realRoot = RealPath(_root);
    }

    public string Root => _root;

    /// <summary>Whether the folder is there at all; a game without it has nothing to play.</summary>
    public bool Exists => Directory.Exists(_root);

    /// <summary>
    /// The content folder where the game is installed (beside the program; a build copies it there). Only there: a
    /// folder of the same name further up the tree belongs to someone else.
    /// </summary>
    public static ContentFolder FindDefault() => new(Path.Combine(AppContext.BaseDirectory, FolderName));

    public IReadOnlyList<string> List(string folder, string extension)
    {
        var full = Resolve(folder);
        if (!Directory.Exists(full)) return [];
        return Directory.GetFiles(full, "*" + extension)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public string ReadText(string path)
    {
        var full = Resolve(path);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) throw new ContentException($"{path}: missing (looked for {full})");
            // Checked before reading, so a huge file costs nothing but this look.
            if (info.Length > ContentLimits.MaxFileBytes) throw ContentJson.TooLarge(path);
            return File.ReadAllText(full);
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
        if (!Inside(_root, full) || !Inside(_realRoot, RealPath(full)))
        {
            throw new ContentException($"{relative}: content paths may not leave the content folder");
        }
        return full;
    }

    private static bool Inside(string root, string full)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link along it followed, as far as the path exists.</summary>
    private static string RealPath(string full)
    {
        var parent = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        var real = parent is null || name.Length == 0 ? full : Path.Combine(RealPath(parent), name);
        try
        {
            FileSystemInfo info = Directory.Exists(real) ? new DirectoryInfo(real) : new FileInfo(real);
            if (info.LinkTarget is null) return real;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? real : RealPath(Path.GetFullPath(target.FullName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return real;
        }
    }
#pragma warning restore RS0030
}

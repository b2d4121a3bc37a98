using Edgewise.Engine.Content;

namespace Edgewise.Desktop.Tests;

/// <summary>A copy of the installed content folder under a test's own folder, for a test that edits game data.</summary>
internal static class ContentCopy
{
    public static string Make(string under)
    {
        var from = ContentFolder.FindDefault().Root;
        var to = Path.Combine(under, "content");
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }
}

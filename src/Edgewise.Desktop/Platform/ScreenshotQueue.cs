using Edgewise.Engine.Logging;
using Edgewise.Engine.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Collects screenshot requests during a frame; the window writes them once the frame is drawn. Names
/// are relative to the screenshots folder and may not leave it. Without a window (headless) requests are refused with a log line.
/// </summary>
internal sealed class ScreenshotQueue(string folder, bool hasWindow) : IScreenshotService
{
    private readonly List<string> _pending = new();

    public string Folder { get; } = folder;

    public IReadOnlyList<string> Pending => _pending;

    public string? Capture(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!hasWindow)
        {
            Log.Info($"No window to take a screenshot of ({path}).");
            return null;
        }
        // The name comes from game code; whatever it says, the picture lands in the screenshots folder or nowhere.
        var root = Path.GetFullPath(Folder);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(path) || !full.StartsWith(inside, StringComparison.Ordinal))
        {
            Log.Warning($"A screenshot name must stay in the screenshots folder; {LogText.Quote(path)} was refused.");
            return null;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
        _pending.Add(full);
        return full;
    }

    /// <summary>Hands the requests over to the writer and forgets them.</summary>
    public List<string> Take()
    {
        var list = new List<string>(_pending);
        _pending.Clear();
        return list;
    }
}

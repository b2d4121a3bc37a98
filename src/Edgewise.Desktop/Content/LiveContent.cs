using System.Reflection;
using Edgewise.Desktop.App;
using Edgewise.Engine.Content;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Game.Content;

namespace Edgewise.Desktop.Content;

/// <summary>
/// Live content for level design (--debug): watches the content folder and, a moment after a level, theme,
/// weapon or ability file changes, reads the whole folder again and reloads the scene on it. A bad edit keeps
/// the last good content and leaves its message (file and field) in <see cref="Error"/> for the screen.
/// </summary>
internal sealed class LiveContent : IDisposable
{
    /// <summary>Quiet time after the last change before reading: an editor's save is several events.</summary>
    public const double SettleSeconds = 0.25;

    private readonly GameApp _app;
    private readonly GameHost _host;
    private readonly FileSystemWatcher _watcher;
    private long _changedAt;
    private int _pending;

    public LiveContent(GameApp app, GameHost host, IContentSource source, string root)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(host);
        _app = app;
        _host = host;
        Source = source;
        Root = root;
        _watcher = new FileSystemWatcher(root) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
        Log.Info($"Live content: watching {root}; a change to a level, theme, weapon or ability file reloads the scene.");
    }

    public IContentSource Source { get; }

    public string Root { get; }

    /// <summary>The last bad edit's message (file and field), shown on screen until a good one replaces it.</summary>
    public string? Error { get; private set; }

    /// <summary>How many times the scene was reloaded on new content.</summary>
    public int Reloads { get; private set; }

    /// <summary>
    /// The folder the game was built from when it is still there (edits land there), else the installed one.
    /// Only with --debug: a normal run reads nothing but the installed folder.
    /// </summary>
    public static ContentFolder FolderToWatch()
    {
        var built = typeof(LiveContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentSource")?.Value;
        if (built is not null && Directory.Exists(Path.Combine(built, "levels"))) return new ContentFolder(built);
        return ContentFolder.FindDefault();
    }

    /// <summary>Whether a changed path is one the scene is made from.</summary>
    public static bool Matters(string relative)
    {
        var path = relative.Replace('\\', '/');
        return path is "themes.json" or "weapons.json" or "abilities.json"
               || (path.StartsWith("levels/", StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal));
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        var relative = Path.GetRelativePath(Root, e.FullPath);
        var old = e is RenamedEventArgs r ? Path.GetRelativePath(Root, r.OldFullPath) : relative;
        if (!Matters(relative) && !Matters(old)) return;
        Interlocked.Exchange(ref _changedAt, RealFrameClock.Timestamp());
        Interlocked.Exchange(ref _pending, 1);
    }

    /// <summary>Called once a frame, between frames: reloads once the files have been quiet for a moment.</summary>
    public bool Poll()
    {
        if (Volatile.Read(ref _pending) == 0) return false;
        if (RealFrameClock.SecondsSince(Interlocked.Read(ref _changedAt)) < SettleSeconds) return false;
        Interlocked.Exchange(ref _pending, 0);
        return Reload();
    }

    /// <summary>Reads the content again; on success the active scene is rebuilt on it, else the message is kept.</summary>
    public bool Reload()
    {
        GameContent content;
        try
        {
            content = GameContent.Load(Source);
        }
        catch (ContentException e)
        {
            Error = e.Message;
            Log.Error($"Live content: the edit is not used, the game keeps the last good content: {e.Message}");
            return false;
        }
        Error = null;
        _app.UseContent(content, _host);
        var scene = _host.Scenes.ActiveScene.Name;
        Reloads++;
        Log.Info($"Live content: reloaded, scene {scene} rebuilt.");
        if (_host.Scenes.IsRegistered(scene)) _host.Scenes.LoadScene(scene);
        return true;
    }

    public void Dispose() => _watcher.Dispose();
}

namespace Edgewise.Engine.Scene;

/// <summary>
/// Builds scenes by name, replaces the active scene on a load (keeping objects marked to survive loads),
/// and runs background loads whose activation can be held back.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private SceneLoadOperation? _background;

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene(host, "DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene(host, "(empty)", persistent: false);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Progress a background load gains per frame until it is held; a test sets 1 for a load ready at once.</summary>
    public float BackgroundLoadStep { get; set; } = 0.3f;

    /// <summary>Raised after a new scene is active and its objects are created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of this frame (at once when no frame is running).</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        if (_host.InFrame)
        {
            _pendingLoad = name;
            return;
        }
        using (_host.Enter()) SwitchTo(name);
    }

    /// <summary>Builds the scene over the next frames; it becomes active once built and allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        _background = new SceneLoadOperation(name);
        return _background;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene.IsPersistent) return;
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    public GameObject? FindObject(string name) => ActiveScene.FindObject(name) ?? PersistentScene.FindObject(name);

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        ActiveScene.FindWithTag(tag, list);
        PersistentScene.FindWithTag(tag, list);
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = FindObjectsWithTag(tag);
        return list.Count > 0 ? list[0] : null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var list = new List<T>();
        ActiveScene.FindComponents(list);
        if (list.Count == 0) PersistentScene.FindComponents(list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Runs at the end of a frame: a pending load, or the next step of a background load.</summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            SwitchTo(name);
            return;
        }
        if (_background is { } op)
        {
            // The build itself happens at activation; the progress climbs to the held value over a few frames
            // so that a loading bar sees it move even on a fast machine.
            if (op.Progress < SceneLoadOperation.HeldProgress)
            {
                op.Progress = MathF.Min(SceneLoadOperation.HeldProgress, op.Progress + BackgroundLoadStep);
            }
            else if (op.AllowSceneActivation)
            {
                _background = null;
                SwitchTo(op.SceneName);
                op.Complete();
            }
        }
    }

    private void SwitchTo(string name)
    {
        var old = ActiveScene;
        old.Unload();
        var scene = new Scene(_host, name, persistent: false);
        ActiveScene = scene;
        _host.AttachSystems(scene);
        using (_host.BeginBuild())
        {
            _builders[name](scene);
        }
        SceneLoaded?.Invoke(scene);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }
}

/// <summary>A background scene load: its progress, and the switch that holds its activation.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>The progress a load stops at while its activation is held.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}

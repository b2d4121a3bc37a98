namespace Edgewise.Engine.Scene;

/// <summary>
/// A loaded scene: its root objects and the systems (such as the physics world) that live exactly as long as it.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<ISceneSystem> _systems = new();

    internal Scene(GameHost host, string name, bool persistent)
    {
        Host = host;
        Name = name;
        IsPersistent = persistent;
        Registry = new SceneRegistry(this);
        RootsView = new ItemList<GameObject>(_roots);
    }

    /// <summary>The components of this scene that register to be found without a search.</summary>
    public SceneRegistry Registry { get; }

    private ItemList<GameObject> RootsView { get; }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>True for the scene that holds objects surviving scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsUnloaded { get; private set; }

    public ItemList<GameObject> Roots => RootsView;

    public IReadOnlyList<ISceneSystem> Systems => _systems;

    public GameObject CreateObject(string name)
    {
        if (IsUnloaded) throw new InvalidOperationException($"Scene '{Name}' is unloaded.");
        var go = new GameObject(name, this);
        Host.ObjectsMade++;
        _roots.Add(go);
        return go;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var hit = FindActive(root, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void FindWithTag(string tag, List<GameObject> into)
    {
        foreach (var root in _roots) CollectTag(root, tag, into);
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.CollectInChildren(into, includeInactive);
    }

    internal void AddSystem(ISceneSystem system) => _systems.Add(system);

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void ObjectRemoved(GameObject go) => _roots.Remove(go);

    internal void ComponentAdded(Component c) => Host.OnComponentAdded(c);

    internal void Unload()
    {
        if (IsUnloaded) return;
        foreach (var root in _roots.ToArray()) root.Destroy();
        Host.FlushDestroyed();
        IsUnloaded = true;
        foreach (var s in _systems) s.Dispose();
        _systems.Clear();
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
        {
            var hit = FindActive(child.GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == tag) into.Add(go);
        foreach (var child in go.Transform.Children) CollectTag(child.GameObject, tag, into);
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// Per-scene engine machinery (the physics world, particle simulation). Created when a scene is made,
/// disposed when it unloads. Each hook has an empty default.
/// </summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>After the input snapshot, before any physics step of the frame.</summary>
    void OnFrameStart() { }

    /// <summary>After the per-physics-step hooks and routines: step the world, write back poses, deliver contacts.</summary>
    void OnPhysicsStep(float dt) { }

    /// <summary>After per-frame hooks, watchers, routines and tweens.</summary>
    void OnFrameUpdate(float dt) { }
}

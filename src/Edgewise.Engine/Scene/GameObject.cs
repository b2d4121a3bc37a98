using System.Numerics;

namespace Edgewise.Engine.Scene;

/// <summary>
/// A scene object: a name, tag, layer, active switch, transform and components.
/// Destruction is deferred to the end of the frame; a destroyed object reports <see cref="IsDestroyed"/>
/// at once and every lookup skips it.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (the persistent scene for objects that survive loads).</summary>
    public Scene Scene { get; internal set; }

    public GameHost Host => Scene.Host;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public ItemList<Component> Components => field ??= new ItemList<Component>(_components);

    /// <summary>True while the object's components have not been created yet because it was never active.</summary>
    internal bool Dormant { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    /// <summary>First component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Marks the object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Scene.Host.QueueDestroy(this);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay) => Host.Timing.DestroyAfter(this, delay);

    private void MarkDestroyed()
    {
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyed();
        var wasActive = ActiveInHierarchy;
        IsDestroyed = true;
        foreach (var c in _components)
        {
            if (wasActive && c.Enabled && c.Created) c.RaiseDisable();
            c.MarkDestroyedFromObject();
        }
    }

    internal void FinishDestroy()
    {
        Scene.Host.ObjectsDestroyed++;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.FinishDestroy();
        foreach (var c in _components) c.FinishDestroy();
        _components.Clear();
        Transform.DetachFromParentForDestroy();
        Scene.ObjectRemoved(this);
    }

    internal void RemoveComponentRecord(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (!ReferenceEquals(newScene, Scene)) MoveToScene(newScene);
        if (Transform.Parent is null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        Scene = scene;
        foreach (var c in _components) c.Registration?.MoveTo(c, scene);
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void RefreshActive()
    {
        var parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy && !Dormant) return;
        _activeInHierarchy = now;
        if (now && Dormant)
        {
            // First activation: creation raises the enable hook itself.
            Dormant = false;
            foreach (var c in _components.ToArray())
            {
                if (c.Created) { if (c.Enabled && !c.IsDestroyed) c.RaiseEnable(); }
                else Scene.Host.CreateComponent(c);
            }
        }
        else
        {
            foreach (var c in _components)
            {
                if (!c.Created || !c.Enabled || c.IsDestroyed) continue;
                if (now) c.RaiseEnable();
                else c.RaiseDisable();
            }
        }
        foreach (var child in Transform.Children) child.GameObject.RefreshActive();
    }

    /// <summary>Finds the first live object of the loaded scenes with this name.</summary>
    public static GameObject? Find(GameHost host, string name) => host.Scenes.FindObject(name);

    public override string ToString() => $"GameObject({Name})";

    /// <summary>A fresh object in the host's active scene, placed at the world origin.</summary>
    public static GameObject Create(GameHost host, string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? host.Scenes.ActiveScene;
        var go = scene.CreateObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public static GameObject Create(GameHost host, string name, Vector3 position, Transform? parent = null)
    {
        var go = Create(host, name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }
}

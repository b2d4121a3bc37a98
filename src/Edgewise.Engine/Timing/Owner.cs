using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing;

/// <summary>What a timing facility belongs to: a component or a scene object. It ends when its owner is destroyed.</summary>
public readonly struct Owner
{
    private readonly Component? _component;
    private readonly GameObject? _object;

    public Owner(Component component)
    {
        _component = component;
        _object = null;
    }

    public Owner(GameObject gameObject)
    {
        _component = null;
        _object = gameObject;
    }

    public bool IsDead => _component?.IsDestroyed ?? _object?.IsDestroyed ?? true;

    public bool Is(object o) => ReferenceEquals(_component, o) || ReferenceEquals(_object, o);

    /// <summary>True for an owner made from nothing (the default value), which cannot own anything.</summary>
    public bool IsNone => _component is null && _object is null;

    /// <summary>The host the owner lives in; facilities started for it run on that host.</summary>
    internal GameHost Host => _component?.Host ?? _object?.Host
        ?? throw new ArgumentException("A timing facility needs an owner: a component or a scene object.");

    public static implicit operator Owner(Component c) => new(c);

    public static implicit operator Owner(GameObject g) => new(g);
}

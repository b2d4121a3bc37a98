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

    public static implicit operator Owner(Component c) => new(c);

    public static implicit operator Owner(GameObject g) => new(g);
}

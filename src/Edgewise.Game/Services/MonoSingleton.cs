using Edgewise.Engine.Scene;

namespace Edgewise.Game.Services;

/// <summary>
/// The base of a component with one instance per type and host, found in the host's loaded scenes or made on
/// first use. The instance belongs to its scene: after a scene load the next use finds or makes a new one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : Component, new()
{
    private static readonly InstanceSlot<T> instance = new();

    /// <summary>The instance of the host running on this thread (<see cref="GameHost.Ambient"/>).</summary>
    public static T Instance
    {
        get
        {
            var host = GameHost.Ambient ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running game host.");
            return For(host);
        }
    }

    /// <summary>The instance of <paramref name="host"/>, found or made.</summary>
    public static T For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (instance.Get(host) is { } live) return live;
        var found = host.Scenes.FindObjectOfType<T>();
        if (found is not null && found.IsActiveAndEnabled)
        {
            instance.Set(found);
            return found;
        }
        var go = GameObject.Create(host, "Vorlan Single of " + typeof(T).FullName);
        var made = go.AddComponent<T>();
        instance.Set(made);
        return made;
    }

    protected override void OnCreate()
    {
        // A second component leaves the slot (and itself) alone.
        if (this is T self) instance.TryRegister(self);
    }

    protected override void OnDestroy()
    {
        if (this is T self) instance.Release(self);
    }
}

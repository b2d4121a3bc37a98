using Edgewise.Engine.Scene;

namespace Edgewise.Game.Services;

/// <summary>
/// The base of a component with one instance per type, found in the loaded scenes or made on first use. The
/// instance belongs to its scene: after a scene load the next use finds or makes a new one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : Component, new()
{
    private static readonly InstanceSlot<T> instance = new();

    public static T Instance
    {
        get
        {
            if (instance.Value is { } live) return live;
            var host = GameHost.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running game host.");
            var found = host.Scenes.FindObjectOfType<T>();
            if (found is not null && found.IsActiveAndEnabled)
            {
                instance.Value = found;
                return found;
            }
            var go = GameObject.Create(host, "Vorlan Single of " + typeof(T).FullName);
            var made = go.AddComponent<T>();
            instance.Value = made;
            return made;
        }
    }

    protected override void OnCreate()
    {
        // A second component leaves the slot (and itself) alone.
        if (this is T self) instance.TryRegister(self);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Clear();
    }
}

namespace Edgewise.Engine.Scene;

/// <summary>
/// A single-instance slot held by each host apart: a host's instance is never another host's. A registration
/// whose object was destroyed (a scene reload) counts as empty. The slot object itself holds no state and may be
/// a static shared by every host.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    private readonly int _index = GameHost.NewSlotIndex();

    /// <summary>The instance of the host running on this thread (<see cref="GameHost.Ambient"/>), if any.</summary>
    public T? Value => GameHost.Ambient is { } host ? Get(host) : null;

    /// <summary>The live instance of <paramref name="host"/>, if any.</summary>
    public T? Get(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSlot(_index) is T { IsDestroyed: false } live ? live : null;
    }

    /// <summary>Makes <paramref name="instance"/> its host's instance, whatever held the slot.</summary>
    public void Set(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Host.SetSlot(_index, instance);
    }

    /// <summary>Registers <paramref name="candidate"/> when its host's slot is empty; false when another live instance holds it.</summary>
    public bool TryRegister(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var held = Get(candidate.Host);
        if (held is not null && !ReferenceEquals(held, candidate)) return false;
        Set(candidate);
        return true;
    }

    /// <summary>Empties the slot of <paramref name="owner"/>'s host when <paramref name="owner"/> holds it.</summary>
    public void Release(T owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (ReferenceEquals(owner.Host.GetSlot(_index), owner)) owner.Host.SetSlot(_index, null);
    }
}

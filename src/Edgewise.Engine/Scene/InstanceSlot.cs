namespace Edgewise.Engine.Scene;

/// <summary>
/// A process-wide single-instance slot. A registration whose object was destroyed (a scene reload) counts as empty.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    private T? _value;

    public T? Value
    {
        get => _value is not null && !_value.IsDestroyed ? _value : null;
        set => _value = value;
    }

    public bool IsEmpty => Value is null;

    /// <summary>Registers <paramref name="candidate"/> when the slot is empty; false when another live instance holds it.</summary>
    public bool TryRegister(T candidate)
    {
        if (Value is not null && !ReferenceEquals(Value, candidate)) return false;
        _value = candidate;
        return true;
    }

    public void Clear() => _value = null;
}

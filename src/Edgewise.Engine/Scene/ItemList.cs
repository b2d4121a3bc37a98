using System.Collections;

namespace Edgewise.Engine.Scene;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing: the compiler takes the struct
/// enumerator from <see cref="GetEnumerator"/>, where a <c>foreach</c> over an <see cref="IReadOnlyList{T}"/>
/// would box one on every walk. Frames walk the scene tree through these.
/// </summary>
public sealed class ItemList<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ItemList(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

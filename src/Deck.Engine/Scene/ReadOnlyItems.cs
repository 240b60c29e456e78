using System.Collections;

namespace Deck.Engine.Scene;

/// <summary>
/// A read-only view of a node's children or behaviours. A <c>foreach</c> over it uses the list's own
/// struct enumerator, so walking the tree every frame allocates nothing.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyItems(List<T> items)
    {
        _items = items;
    }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public T[] ToArray() => _items.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

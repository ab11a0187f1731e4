using System.Collections;

namespace Midline.Engine.Core;

/// <summary>
/// A read-only view of an object's components or children. A foreach over it walks the list itself, where one over
/// the list's interface would allocate an enumerator each time, and the frame loop walks these lists every frame.
/// </summary>
/// <typeparam name="T">What the list holds.</typeparam>
public readonly struct ObjectList<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ObjectList(List<T> items) => _items = items;

    /// <inheritdoc />
    public int Count => _items.Count;

    /// <inheritdoc />
    public T this[int index] => _items[index];

    /// <summary>Walks the list without allocating.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

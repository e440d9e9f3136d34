using System.Collections;

namespace Synapse.Engine;

/// <summary>
/// A read-only view of an element's children or components. Its enumerator is a struct, so a
/// <c>foreach</c> over it in an update allocates nothing (an interface-typed list would box one).
/// </summary>
public sealed class ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> m_items;

    internal ReadOnlyItems(List<T> items) => m_items = items;

    public int Count => m_items.Count;
    public T this[int index] => m_items[index];

    public List<T>.Enumerator GetEnumerator() => m_items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_items.GetEnumerator();
}

using System.Collections;

namespace Arena.Engine;

/// <summary>
/// A read-only view of an engine list. A foreach over it uses the list's own struct enumerator,
/// so per-frame loops over entities, components and children allocate nothing.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

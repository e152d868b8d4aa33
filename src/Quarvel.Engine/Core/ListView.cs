using System.Collections;

namespace Quarvel.Engine.Core;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing (the list's own struct enumerator),
/// so the frame loop can walk children and components freely.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

using System.Collections;

namespace Quarvel.Engine.Core;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing (the list's own struct enumerator),
/// so the frame loop can walk children and components freely. Two views are equal when they show the
/// same list.
/// </summary>
public readonly record struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> mList;

    public ListView(List<T> list) => mList = list;

    public int Count => mList.Count;
    public T this[int index] => mList[index];
    public List<T>.Enumerator GetEnumerator() => mList.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => mList.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => mList.GetEnumerator();
}

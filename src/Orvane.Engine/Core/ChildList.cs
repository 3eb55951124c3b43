/*
 * Wraps a transform's own list without copying it, so the view follows later changes, and adding
 * or removing children inside a foreach over it makes the next step throw.
 */
using System.Collections;

namespace Orvane.Engine;

/// <summary>A transform's children, read-only; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal ChildList(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

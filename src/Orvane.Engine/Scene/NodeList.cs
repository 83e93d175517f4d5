using System.Collections;

namespace Orvane.Engine;

/// <summary>
/// A read-only view of a list of nodes whose <c>foreach</c> needs no allocation: children and roots are walked every
/// frame, and an interface's enumerator would be boxed each time.
/// </summary>
public readonly struct NodeList(List<Node> nodes) : IReadOnlyList<Node>
{
    public int Count => nodes.Count;

    public Node this[int index] => nodes[index];

    public List<Node>.Enumerator GetEnumerator() => nodes.GetEnumerator();

    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => nodes.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => nodes.GetEnumerator();
}

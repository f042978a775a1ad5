/*
 * Wraps a list of nodes or of ready texts without copying it; the count, indexer and enumerator
 * read that list at each call.
 */
using System.Collections;

namespace Storyloom.JsExpr;

/// <summary>The text forms of a list of nodes (array elements, call arguments), each built only when read.</summary>
public readonly struct NodeTextList : IReadOnlyList<NodeText>
{
    /// <summary>
    /// At most one of the two lists is set; a default instance has neither and counts as empty.
    /// </summary>
    private readonly IReadOnlyList<INode>? _nodes;
    private readonly IReadOnlyList<string>? _texts;

    public NodeTextList(IReadOnlyList<INode> nodes)
    {
        _nodes = nodes;
    }

    public NodeTextList(IReadOnlyList<string> texts)
    {
        _texts = texts;
    }

    public int Count => _nodes?.Count ?? _texts?.Count ?? 0;

    public NodeText this[int index] => _nodes is not null ? new NodeText(_nodes[index]) : new NodeText(_texts![index]);

    public static implicit operator NodeTextList(string[] texts) => new(texts);

    public IEnumerator<NodeText> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Enumerates the list, so every node's text is built here; texts "a" and "b" give "a, b".
    /// </summary>
    public override string ToString() => string.Join(", ", this);
}

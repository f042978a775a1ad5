namespace Storyloom.JsExpr;

/// <summary>
/// The text form of an operand as the listener receives it. It is built only when read: the
/// machine's operations never need it, so a walk with traces off builds no texts at all.
/// </summary>
public readonly struct NodeText
{
    private readonly string? _text;
    private readonly INode? _node;

    public NodeText(INode node)
    {
        _node = node;
    }

    public NodeText(string text)
    {
        _text = text;
    }

    public static implicit operator NodeText(string text) => new(text);

    public static implicit operator string(NodeText text) => text.ToString();

    public override string ToString() => _text ?? _node?.ToString() ?? string.Empty;
}

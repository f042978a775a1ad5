namespace Storyloom.JsExpr;

/// <summary>
/// Builds the text form of a tree with the pieces still to write on a stack of its own, so that a
/// chain of any length neither recurses per node nor copies its left part once per operator.
/// </summary>
internal sealed class TextFormBuilder
{
    private readonly CharBuffer _text;
    private readonly Stack<object> _pending = new();

    /// <param name="text">Where the text forms are written, after what it holds.</param>
    public TextFormBuilder(CharBuffer text)
    {
        _text = text;
    }

    public static string Of(ITreeNode root)
    {
        var text = new CharBuffer();
        try
        {
            new TextFormBuilder(text).Write(root);
            return new string(text.Span);
        }
        finally
        {
            text.Release();
        }
    }

    /// <summary>Appends the text form of <paramref name="root"/> to the buffer.</summary>
    public void Write(ITreeNode root)
    {
        root.AppendText(this);
        while (_pending.TryPop(out var piece))
        {
            switch (piece)
            {
                case string text:
                    _text.Append(text);
                    break;
                case ITreeNode node:
                    node.AppendText(this);
                    break;
                default:
                    _text.Append(piece.ToString() ?? string.Empty);
                    break;
            }
        }
    }

    /// <summary>Appends <paramref name="text"/> now, before anything scheduled.</summary>
    public void Append(string text) => _text.Append(text);

    /// <summary>Schedules a piece of text. Pieces come out last scheduled first: schedule from the end.</summary>
    public void Then(string text) => _pending.Push(text);

    /// <summary>Schedules a node's text form.</summary>
    public void Then(INode node) => _pending.Push(node);

    /// <summary>Schedules the text forms of <paramref name="nodes"/> joined by ", ".</summary>
    public void ThenJoined(IReadOnlyList<INode> nodes)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            _pending.Push(nodes[i]);
            if (i > 0)
            {
                _pending.Push(", ");
            }
        }
    }
}

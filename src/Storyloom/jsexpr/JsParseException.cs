namespace Storyloom.JsExpr;

/// <summary>A text that is not an expression, or one nested too deeply to be taken safely.</summary>
public sealed class JsParseException : JsException
{
    public JsParseException(string message, int line, int column, string expected, string consumed)
        : base(message)
    {
        Line = line;
        Column = column;
        Expected = expected;
        Consumed = consumed;
    }

    /// <summary>1-based line of the position where the match failed.</summary>
    public int Line { get; }

    /// <summary>1-based column (in UTF-16 characters) of that position.</summary>
    public int Column { get; }

    /// <summary>What the grammar would have accepted there.</summary>
    public string Expected { get; }

    /// <summary>The text read before that position, shortened from the left when long.</summary>
    public string Consumed { get; }

    public override JsErrorKind Kind => JsErrorKind.Parse;
}

namespace Storyloom.JsExpr;

/// <summary>A text that is not a number, a boolean or an integer where one is needed.</summary>
public sealed class JsFormatException : JsException
{
    public JsFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.Format;
}

namespace Storyloom.JsExpr;

/// <summary>A number too large for the decimal range, or for a 32-bit integer.</summary>
public sealed class JsOverflowException : JsException
{
    public JsOverflowException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.Overflow;
}

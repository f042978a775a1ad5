namespace Storyloom.JsExpr;

/// <summary>An array, a function or a value of the wrong kind where a number, a boolean, an integer, a name, a callee or an index is needed.</summary>
public sealed class JsInvalidConversionException : JsException
{
    public JsInvalidConversionException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.InvalidConversion;
}

/*
 * Gives an index failure its own exception type and Kind, so callers can distinguish it by either.
 */
namespace Storyloom.JsExpr;

/// <summary>An index outside the array.</summary>
public sealed class JsIndexOutOfRangeException : JsException
{
    public JsIndexOutOfRangeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.IndexOutOfRange;
}

/*
 * Gives division failures their own exception type, with a fixed Kind that callers can switch on.
 */
namespace Storyloom.JsExpr;

/// <summary>A quotient or remainder by zero.</summary>
public sealed class JsDivisionByZeroException : JsException
{
    public JsDivisionByZeroException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.DivisionByZero;
}

namespace Storyloom.JsExpr;

/// <summary>
/// Base of every failure the expression language raises. The language catches none of them:
/// its caller decides what a failed expression means.
/// </summary>
public abstract class JsException : Exception
{
    protected JsException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public abstract JsErrorKind Kind { get; }
}

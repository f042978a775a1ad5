namespace Storyloom.JsExpr;

/// <summary>Indexing, or reading as an array, a value that is not an array.</summary>
public sealed class JsNotAnArrayException : JsException
{
    public JsNotAnArrayException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.NotAnArray;
}

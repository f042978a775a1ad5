namespace Storyloom.JsExpr;

/// <summary>An expression's result that does not convert to the type its caller asked for.</summary>
public sealed class JsResultTypeException : JsException
{
    public JsResultTypeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.ResultType;
}

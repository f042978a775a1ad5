namespace Storyloom.JsExpr;

/// <summary>Popping or peeking the empty stack of the machine.</summary>
public sealed class JsStackEmptyException : JsException
{
    public JsStackEmptyException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    public override JsErrorKind Kind => JsErrorKind.StackEmpty;
}

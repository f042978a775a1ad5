namespace Storyloom.JsExpr;

/// <summary>A name that the variable table does not hold.</summary>
public sealed class JsUndeclaredVariableException : JsException
{
    public JsUndeclaredVariableException(string name)
        : base($"Undeclared variable \"{name}\".")
    {
        Name = name;
    }

    public string Name { get; }

    public override JsErrorKind Kind => JsErrorKind.UndeclaredVariable;
}

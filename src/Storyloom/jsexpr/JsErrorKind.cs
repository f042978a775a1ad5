namespace Storyloom.JsExpr;

/// <summary>The distinct failures of the expression language, one per exception type.</summary>
public enum JsErrorKind
{
    Parse,
    Format,
    InvalidConversion,
    Overflow,
    DivisionByZero,
    IndexOutOfRange,
    NotAnArray,
    StackEmpty,
    UndeclaredVariable,
    ResultType,
}

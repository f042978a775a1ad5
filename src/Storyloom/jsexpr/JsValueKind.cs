namespace Storyloom.JsExpr;

/// <summary>What a <see cref="JsValue"/> holds, decided in this order: function, array, boolean, number, text, empty.</summary>
public enum JsValueKind
{
    Empty,
    Boolean,
    Number,
    Text,
    Array,
    Function,
}

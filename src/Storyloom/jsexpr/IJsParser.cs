namespace Storyloom.JsExpr;

/// <summary>Evaluation of an expression text against a variable table.</summary>
public interface IJsParser
{
    /// <summary>
    /// The plain value of the result, converted to <typeparamref name="T"/>: a boolean must be a
    /// boolean; a reference type takes the empty result as null; object takes anything.
    /// </summary>
    T Evaluate<T>(string str, IDictionary<string, JsValue> env);

    /// <summary>The plain value of each element of the resulting array, each converted to <typeparamref name="T"/>.</summary>
    T[] EvaluateArray<T>(string str, IDictionary<string, JsValue> env);
}

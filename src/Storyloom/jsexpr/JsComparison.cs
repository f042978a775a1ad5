namespace Storyloom.JsExpr;

/// <summary>The equality and ordering rules of the comparison operators.</summary>
internal static class JsComparison
{
    /// <summary>
    /// "==": false with an empty side; booleans, numbers and texts compare with their own kind; a
    /// text and a number compare as numbers (a text that is not a number is a format error); any
    /// other pair is unequal.
    /// </summary>
    public static bool LooseEquals(JsValue left, JsValue right)
    {
        var l = left.Kind;
        var r = right.Kind;
        if (l == JsValueKind.Text && r == JsValueKind.Number)
        {
            return left.ToNumber() == right.ToNumber();
        }

        if (l == JsValueKind.Number && r == JsValueKind.Text)
        {
            return left.ToNumber() == right.ToNumber();
        }

        return SameKindEquals(left, l, right, r);
    }

    /// <summary>"===": as "==" without the conversion between texts and numbers.</summary>
    public static bool StrictEquals(JsValue left, JsValue right) => SameKindEquals(left, left.Kind, right, right.Kind);

    /// <summary>
    /// The ordering operators compare numbers only: for any other pair this gives false and the
    /// operator's result is false, with no conversion (texts are not ordered).
    /// </summary>
    public static bool TryCompare(JsValue left, JsValue right, out int sign)
    {
        if (left.Kind != JsValueKind.Number || right.Kind != JsValueKind.Number)
        {
            sign = 0;
            return false;
        }

        sign = left.ToNumber().CompareTo(right.ToNumber());
        return true;
    }

    private static bool SameKindEquals(JsValue left, JsValueKind l, JsValue right, JsValueKind r)
    {
        if (l != r)
        {
            return false;
        }

        return l switch
        {
            JsValueKind.Boolean => left.ToBoolean() == right.ToBoolean(),
            JsValueKind.Number => left.ToNumber() == right.ToNumber(),
            JsValueKind.Text => string.Equals(left.ToText(), right.ToText(), StringComparison.Ordinal),
            _ => false,
        };
    }
}

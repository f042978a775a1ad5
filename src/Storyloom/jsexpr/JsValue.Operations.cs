namespace Storyloom.JsExpr;

// The operations the machine applies to its operands. Each leaves its operands unchanged and
// returns a new object: results are never shared, because an assignment may overwrite them.
public sealed partial class JsValue
{
    /// <summary>The sum of two non-texts as numbers, or, when either side is a text, the two joined as texts.</summary>
    public JsValue Add(JsValue other)
    {
        if (_strValue is null && other._strValue is null)
        {
            return new JsValue(JsNumber.Add(ToNumber(), other.ToNumber()));
        }

        return new JsValue(string.Concat(ToText(), other.ToText()));
    }

    public JsValue Sub2D(JsValue other) => new(JsNumber.Subtract(ToNumber(), other.ToNumber()));

    public JsValue Mult2D(JsValue other) => new(JsNumber.Multiply(ToNumber(), other.ToNumber()));

    public JsValue Div2D(JsValue other) => new(JsNumber.Divide(ToNumber(), other.ToNumber()));

    public JsValue Mod2D(JsValue other) => new(JsNumber.Remainder(ToNumber(), other.ToNumber()));

    /// <summary>False without converting <paramref name="other"/> when this is false.</summary>
    public JsValue And2B(JsValue other) => new(ToBoolean() && other.ToBoolean());

    /// <summary>True without converting <paramref name="other"/> when this is true.</summary>
    public JsValue OrB(JsValue other) => new(ToBoolean() || other.ToBoolean());

    public JsValue NotB() => new(!ToBoolean());

    public JsValue And_2i32(JsValue other) => new((decimal)(ToInt32() & other.ToInt32()));

    public JsValue Or_2i32(JsValue other) => new((decimal)(ToInt32() | other.ToInt32()));

    public JsValue XOr_2i32(JsValue other) => new((decimal)(ToInt32() ^ other.ToInt32()));

    /// <summary>Shifted left by the low 5 bits of <paramref name="other"/>.</summary>
    public JsValue LShift_2i32(JsValue other) => new((decimal)(ToInt32() << (other.ToInt32() & 31)));

    /// <summary>Shifted right by the low 5 bits of <paramref name="other"/>, the sign bit copied in.</summary>
    public JsValue RShift_2i32(JsValue other) => new((decimal)(ToInt32() >> (other.ToInt32() & 31)));

    public JsValue Not_i32() => new((decimal)~ToInt32());
}

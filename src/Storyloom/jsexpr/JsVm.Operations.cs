namespace Storyloom.JsExpr;

// Where an operation takes two operands, the top of the stack is the right one.
public sealed partial class JsVm
{
    /// <summary>Pops a name (a text) and pushes the table's object for it.</summary>
    public JsVm Load()
    {
        _stack.Push(Lookup(PopName()));
        return this;
    }

    public JsVm Load_Array() => Load();

    /// <summary>Pops a name whose variable holds the name of a second variable, and pushes that second variable's object.</summary>
    public JsVm LoadRef()
    {
        var holder = Lookup(PopName());
        if (!holder.IsText)
        {
            throw new JsInvalidConversionException($"A variable name must be a text, not {holder.Describe()}.");
        }

        _stack.Push(Lookup(holder.ToText()));
        return this;
    }

    /// <summary>Pops the value, then the target; overwrites the target with the value and pushes the target.</summary>
    public JsVm Store_1S_1()
    {
        var value = PopGet();
        var target = PopGet();
        _stack.Push(target.Copy(value));
        return this;
    }

    /// <summary>Pops a name, then a value, and makes the table map the name to that very object.</summary>
    public JsVm Store_Array()
    {
        var name = PopName();
        _env[name] = PopGet();
        return this;
    }

    public JsVm Add_2DS() => Binary(static (l, r) => l.Add(r));

    public JsVm Sub_2D() => Binary(static (l, r) => l.Sub2D(r));

    public JsVm Mult_2D() => Binary(static (l, r) => l.Mult2D(r));

    public JsVm Div_2D() => Binary(static (l, r) => l.Div2D(r));

    /// <summary>The quotient rounded toward negative infinity, scale 0.</summary>
    public JsVm IDiv_2D() => Binary(static (l, r) => new JsValue(JsNumber.FloorDivide(l.ToNumber(), r.ToNumber())));

    /// <summary>The remainder that goes with <see cref="IDiv_2D"/>: left − right × floor(left ÷ right).</summary>
    public JsVm Rem_2D() => Binary(static (l, r) => new JsValue(JsNumber.FloorRemainder(l.ToNumber(), r.ToNumber())));

    public JsVm Mod_2D() => Binary(static (l, r) => l.Mod2D(r));

    public JsVm And_2B() => Binary(static (l, r) => l.And2B(r));

    public JsVm Or_2B() => Binary(static (l, r) => l.OrB(r));

    public JsVm Not_1B() => Unary(static v => v.NotB());

    public JsVm And_2i32() => Binary(static (l, r) => l.And_2i32(r));

    public JsVm Or_2i32() => Binary(static (l, r) => l.Or_2i32(r));

    public JsVm XOr_2i32() => Binary(static (l, r) => l.XOr_2i32(r));

    public JsVm LShift_2i32() => Binary(static (l, r) => l.LShift_2i32(r));

    public JsVm RShift_2i32() => Binary(static (l, r) => l.RShift_2i32(r));

    public JsVm Not_1i32() => Unary(static v => v.Not_i32());

    public JsVm ToStr() => Unary(static v => new JsValue(v.ToText()));

    public JsVm ToDec() => Unary(static v => new JsValue(v.ToNumber()));

    public JsVm ToBool() => Unary(static v => new JsValue(v.ToBoolean()));

    /// <summary>Pops <paramref name="count"/> values into a new array, the deepest first.</summary>
    public JsVm ToArray(int count)
    {
        var elements = new JsValue[count];
        for (var i = count - 1; i >= 0; i--)
        {
            elements[i] = PopGet();
        }

        _stack.Push(new JsValue(elements));
        return this;
    }

    /// <summary>Pops an index (a number, rounded half to even) and an array, and pushes the element object itself.</summary>
    public JsVm IndexInto_1A_1D()
    {
        var index = PopGet();
        var array = PopGet();
        if (index.Kind != JsValueKind.Number)
        {
            throw new JsInvalidConversionException($"An index must be a number, not {index.Describe()}.");
        }

        _stack.Push(array.IndexInto(index.ToInt32()));
        return this;
    }

    public JsVm Eq() => Binary(static (l, r) => new JsValue(JsComparison.LooseEquals(l, r)));

    public JsVm Neq() => Binary(static (l, r) => new JsValue(!JsComparison.LooseEquals(l, r)));

    public JsVm StrictEq() => Binary(static (l, r) => new JsValue(JsComparison.StrictEquals(l, r)));

    public JsVm StrictNeq() => Binary(static (l, r) => new JsValue(!JsComparison.StrictEquals(l, r)));

    public JsVm Lt() => Binary(static (l, r) => new JsValue(JsComparison.TryCompare(l, r, out var s) && s < 0));

    public JsVm Lte() => Binary(static (l, r) => new JsValue(JsComparison.TryCompare(l, r, out var s) && s <= 0));

    public JsVm Gt() => Binary(static (l, r) => new JsValue(JsComparison.TryCompare(l, r, out var s) && s > 0));

    public JsVm Gte() => Binary(static (l, r) => new JsValue(JsComparison.TryCompare(l, r, out var s) && s >= 0));

    /// <summary>
    /// Pops the arguments (the last one first), then the callee, which must be a function, and calls
    /// it with this machine and the arguments in popping order. The function pushes the result.
    /// </summary>
    public JsVm Call(int argCount)
    {
        var arguments = PopGet(argCount);
        var callee = PopGet();
        var function = callee.Function
            ?? throw new JsInvalidConversionException($"Cannot call {callee.Describe()}: it is not a function.");
        function(this, arguments);
        return this;
    }

    private JsVm Binary(Func<JsValue, JsValue, JsValue> operation)
    {
        var right = PopGet();
        var left = PopGet();
        _stack.Push(operation(left, right));
        return this;
    }

    private JsVm Unary(Func<JsValue, JsValue> operation)
    {
        _stack.Push(operation(PopGet()));
        return this;
    }

    private string PopName()
    {
        var name = PopGet();
        if (!name.IsText)
        {
            throw new JsInvalidConversionException($"A variable name must be a text, not {name.Describe()}.");
        }

        return name.ToText();
    }
}

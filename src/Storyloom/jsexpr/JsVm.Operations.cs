namespace Storyloom.JsExpr;

// Where an operation takes two operands, the top of the stack is the right one.
public sealed partial class JsVm
{
    /// <summary>Pops a name (a text) and pushes the table's object for it.</summary>
    public JsVm Load()
    {
        PushValue(Lookup(PopName()));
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

        PushValue(Lookup(holder.ToText()));
        return this;
    }

    /// <summary>Pops the value, then the target; overwrites the target with the value and pushes the target.</summary>
    public JsVm Store_1S_1()
    {
        var value = PopGet();
        var target = PopGet();
        PushValue(target.Copy(value));
        return this;
    }

    /// <summary>Pops a name, then a value, and makes the table map the name to that very object.</summary>
    public JsVm Store_Array()
    {
        var name = PopName();
        _env[name] = PopGet();
        return this;
    }

    public JsVm Add_2DS()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Add(r));
        return this;
    }

    public JsVm Sub_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Sub2D(r));
        return this;
    }

    public JsVm Mult_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Mult2D(r));
        return this;
    }

    public JsVm Div_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Div2D(r));
        return this;
    }

    /// <summary>The quotient rounded toward negative infinity, scale 0.</summary>
    public JsVm IDiv_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsNumber.FloorDivide(l.ToNumber(), r.ToNumber())));
        return this;
    }

    /// <summary>The remainder that goes with <see cref="IDiv_2D"/>: left − right × floor(left ÷ right).</summary>
    public JsVm Rem_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsNumber.FloorRemainder(l.ToNumber(), r.ToNumber())));
        return this;
    }

    public JsVm Mod_2D()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Mod2D(r));
        return this;
    }

    public JsVm And_2B()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.And2B(r));
        return this;
    }

    public JsVm Or_2B()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.OrB(r));
        return this;
    }

    public JsVm Not_1B()
    {
        var v = PopGet();
        PushValue(v.NotB());
        return this;
    }

    public JsVm And_2i32()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.And_2i32(r));
        return this;
    }

    public JsVm Or_2i32()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.Or_2i32(r));
        return this;
    }

    public JsVm XOr_2i32()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.XOr_2i32(r));
        return this;
    }

    public JsVm LShift_2i32()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.LShift_2i32(r));
        return this;
    }

    public JsVm RShift_2i32()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(l.RShift_2i32(r));
        return this;
    }

    public JsVm Not_1i32()
    {
        var v = PopGet();
        PushValue(v.Not_i32());
        return this;
    }

    public JsVm ToStr()
    {
        var v = PopGet();
        PushValue(new JsValue(v.ToText()));
        return this;
    }

    public JsVm ToDec()
    {
        var v = PopGet();
        PushValue(new JsValue(v.ToNumber()));
        return this;
    }

    public JsVm ToBool()
    {
        var v = PopGet();
        PushValue(new JsValue(v.ToBoolean()));
        return this;
    }

    /// <summary>Pops <paramref name="count"/> values into a new array, the deepest first.</summary>
    public JsVm ToArray(int count)
    {
        var elements = new JsValue[count];
        for (var i = count - 1; i >= 0; i--)
        {
            elements[i] = PopGet();
        }

        PushValue(new JsValue(elements));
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

        PushValue(array.IndexInto(index.ToInt32()));
        return this;
    }

    public JsVm Eq()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.LooseEquals(l, r)));
        return this;
    }

    public JsVm Neq()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(!JsComparison.LooseEquals(l, r)));
        return this;
    }

    public JsVm StrictEq()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.StrictEquals(l, r)));
        return this;
    }

    public JsVm StrictNeq()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(!JsComparison.StrictEquals(l, r)));
        return this;
    }

    public JsVm Lt()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.TryCompare(l, r, out var s) && s < 0));
        return this;
    }

    public JsVm Lte()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.TryCompare(l, r, out var s) && s <= 0));
        return this;
    }

    public JsVm Gt()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.TryCompare(l, r, out var s) && s > 0));
        return this;
    }

    public JsVm Gte()
    {
        var r = PopGet();
        var l = PopGet();
        PushValue(new JsValue(JsComparison.TryCompare(l, r, out var s) && s >= 0));
        return this;
    }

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

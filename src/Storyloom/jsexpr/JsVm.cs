namespace Storyloom.JsExpr;

/// <summary>
/// The stack machine that computes an expression. It has no program: the code generator calls
/// its operations one by one while it walks the syntax tree, and each acts at once. The variable
/// table is the caller's own map, never a copy: the value objects in it are the variables' storage.
/// Every operation returns the machine so that calls can be chained.
/// </summary>
public sealed partial class JsVm
{
    private readonly Stack<JsValue> _stack = new(8);
    private readonly IDictionary<string, JsValue> _env;

    /// <summary>A machine with an empty stack and a private, empty variable table.</summary>
    public JsVm()
        : this(new Dictionary<string, JsValue>(StringComparer.Ordinal))
    {
    }

    /// <summary>A machine on the caller's variable table; names are compared exactly, letter case counting.</summary>
    public JsVm(IDictionary<string, JsValue> env)
    {
        _env = env;
    }

    /// <summary>The number of values on the stack.</summary>
    public int Count => _stack.Count;

    /// <summary>Pushes the first value (a new empty value when absent), then each further value that is present.</summary>
    public JsVm Push(JsValue? value, JsValue? second = null, JsValue? third = null, JsValue? fourth = null)
    {
        _stack.Push(value ?? new JsValue());
        if (second is not null)
        {
            _stack.Push(second);
        }

        if (third is not null)
        {
            _stack.Push(third);
        }

        if (fourth is not null)
        {
            _stack.Push(fourth);
        }

        return this;
    }

    /// <summary>Pushes each value in order, a new empty value for an absent one.</summary>
    public JsVm Push(IEnumerable<JsValue?> values)
    {
        foreach (var value in values)
        {
            _stack.Push(value ?? new JsValue());
        }

        return this;
    }

    /// <summary>Pushes the variable table's own object for <paramref name="name"/>.</summary>
    public JsVm PushRef(string name)
    {
        _stack.Push(Lookup(name));
        return this;
    }

    public JsVm Pop()
    {
        PopGet();
        return this;
    }

    public JsVm Pop(int count)
    {
        for (var i = 0; i < count; i++)
        {
            PopGet();
        }

        return this;
    }

    public JsValue PopGet()
    {
        if (!_stack.TryPop(out var value))
        {
            throw StackEmpty();
        }

        return value;
    }

    /// <summary>Removes the top <paramref name="count"/> values; element 0 of the result is the former top.</summary>
    public JsValue[] PopGet(int count)
    {
        var values = new JsValue[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = PopGet();
        }

        return values;
    }

    public JsValue Peek() => _stack.TryPeek(out var value) ? value : throw StackEmpty();

    /// <summary>Pushes the top value again: the same object, not a copy.</summary>
    public JsVm Dup_1() => Push(Peek());

    /// <summary>Exchanges the top two values.</summary>
    public JsVm Swap_2()
    {
        var top = PopGet();
        var below = PopGet();
        _stack.Push(top);
        _stack.Push(below);
        return this;
    }

    public JsVm Nop() => this;

    /// <summary>Writes the stack, top first, between two frame lines to the trace output; the stack is unchanged.</summary>
    public void DumpStack()
    {
        var trace = JsTrace.Current;
        if (trace is null)
        {
            return;
        }

        trace.Line("=== [ Dumping Stack: ] === ");
        foreach (var value in _stack)
        {
            trace.Line(value.ToString());
        }

        trace.Line("=== [ End of Stack Dump. ] ===");
        trace.FlushIfUnscoped();
    }

    private JsValue Lookup(string name) =>
        _env.TryGetValue(name, out var value) ? value : throw new JsUndeclaredVariableException(name);

    private static JsStackEmptyException StackEmpty() => new("The machine's stack is empty.");
}

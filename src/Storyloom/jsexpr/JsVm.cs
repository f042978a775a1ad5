using System.Runtime.CompilerServices;

namespace Storyloom.JsExpr;

/// <summary>
/// The stack machine that computes an expression. It has no program: the code generator calls
/// its operations one by one while it walks the syntax tree, and each acts at once. The variable
/// table is the caller's own map, never a copy: the value objects in it are the variables' storage.
/// Every operation returns the machine so that calls can be chained.
/// </summary>
public sealed partial class JsVm
{
    // The stack, in push order, the top at _count - 1: the first values inside this object (an
    // expression rarely needs more, and a machine is made for every evaluation), the rest in
    // an array made when needed.
    private Bottom _stack;
    private JsValue[]? _stackAbove;
    private int _count;
    private readonly IDictionary<string, JsValue> _env;

    /// <summary>A machine with an empty stack and a private, empty variable table.</summary>
    public JsVm()
        : this(new Dictionary<string, JsValue>(StringComparer.Ordinal))
    {
    }

    /// <summary>A machine on the caller's variable table; names are compared exactly, letter case counting.</summary>
    public JsVm(IDictionary<string, JsValue> env)
        : this(env, JsTrace.Current)
    {
    }

    internal JsVm(IDictionary<string, JsValue> env, JsTracer? tracer)
    {
        _env = env;
        Tracer = tracer;
    }

    /// <summary>Where this machine's evaluation writes its trace lines; null when traces are off.</summary>
    internal JsTracer? Tracer { get; }

    /// <summary>The number of values on the stack.</summary>
    public int Count => _count;

    /// <summary>Pushes the first value (a new empty value when absent), then each further value that is present.</summary>
    public JsVm Push(JsValue? value, JsValue? second = null, JsValue? third = null, JsValue? fourth = null)
    {
        PushValue(value ?? new JsValue());
        if (second is not null)
        {
            PushValue(second);
        }

        if (third is not null)
        {
            PushValue(third);
        }

        if (fourth is not null)
        {
            PushValue(fourth);
        }

        return this;
    }

    /// <summary>Pushes each value in order, a new empty value for an absent one.</summary>
    public JsVm Push(IEnumerable<JsValue?> values)
    {
        foreach (var value in values)
        {
            PushValue(value ?? new JsValue());
        }

        return this;
    }

    /// <summary>Pushes the variable table's own object for <paramref name="name"/>.</summary>
    public JsVm PushRef(string name)
    {
        PushValue(Lookup(name));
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
        if (_count == 0)
        {
            throw StackEmpty();
        }

        ref var slot = ref Slot(--_count);
        var value = slot;
        slot = null!;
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

    public JsValue Peek() => _count > 0 ? Slot(_count - 1) : throw StackEmpty();

    /// <summary>Pushes the top value again: the same object, not a copy.</summary>
    public JsVm Dup_1() => Push(Peek());

    /// <summary>Exchanges the top two values.</summary>
    public JsVm Swap_2()
    {
        var top = PopGet();
        var below = PopGet();
        PushValue(top);
        PushValue(below);
        return this;
    }

    public JsVm Nop() => this;

    /// <summary>Writes the stack, top first, between two frame lines to the trace output; the stack is unchanged.</summary>
    public void DumpStack()
    {
        var trace = Tracer;
        if (trace is null)
        {
            return;
        }

        trace.Line("=== [ Dumping Stack: ] === ");
        for (var i = _count - 1; i >= 0; i--)
        {
            trace.Line(Slot(i).ToString());
        }

        trace.Line("=== [ End of Stack Dump. ] ===");
        trace.FlushIfUnscoped();
    }

    private void PushValue(JsValue value)
    {
        if (_count >= Bottom.Length)
        {
            var above = _count - Bottom.Length;
            if (_stackAbove is null || above == _stackAbove.Length)
            {
                Array.Resize(ref _stackAbove, Math.Max(8, above * 2));
            }
        }

        Slot(_count++) = value;
    }

    private ref JsValue Slot(int index) =>
        ref index < Bottom.Length ? ref _stack[index] : ref _stackAbove![index - Bottom.Length];

    private JsValue Lookup(string name) =>
        _env.TryGetValue(name, out var value) ? value : throw new JsUndeclaredVariableException(name);

    private static JsStackEmptyException StackEmpty() => new("The machine's stack is empty.");

    [InlineArray(Length)]
    private struct Bottom
    {
        public const int Length = 6;

        private JsValue _value;
    }
}

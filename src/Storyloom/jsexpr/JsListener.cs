namespace Storyloom.JsExpr;

/// <summary>
/// The code generator: the walk reports each node here as it leaves it, and each report becomes
/// calls of the machine's operations at once; there is no intermediate code.
/// </summary>
public sealed class JsListener
{
    private readonly JsVm _jsVm;

    public JsListener(JsVm jsVm)
    {
        _jsVm = jsVm;
    }

    /// <summary>Where the walk writes its lines: the machine's evaluation's tracer.</summary>
    internal JsTracer? Tracer => _jsVm.Tracer;

    public void ExitIdentifierExpression(string identifier) => _jsVm.PushRef(identifier);

    public void ExitLiteral(string lit) => _jsVm.Push(_LiteralToBoxedValue(lit));

    public void ExitUnaryMinusExpression(string opor, NodeText opand) => _jsVm.Push(new JsValue(-1m)).Mult_2D();

    public void ExitArrayLiteral(NodeTextList elements) => _jsVm.ToArray(elements.Count);

    public void ExitEqualityExpression(NodeText lop, string op, NodeText rop)
    {
        switch (op)
        {
            case "==":
                _jsVm.Eq();
                break;
            case "===":
                _jsVm.StrictEq();
                break;
            case "!=":
                _jsVm.Neq();
                break;
            case "!==":
                _jsVm.StrictNeq();
                break;
        }
    }

    public void ExitRelationalExpression(NodeText lop, string op, NodeText rop)
    {
        switch (op)
        {
            case "<":
                _jsVm.Lt();
                break;
            case "<=":
                _jsVm.Lte();
                break;
            case ">":
                _jsVm.Gt();
                break;
            case ">=":
                _jsVm.Gte();
                break;
        }
    }

    public void ExitMemberIndexExpression(NodeText index) => _jsVm.IndexInto_1A_1D();

    public void ExitLogicalOrExpression(NodeText lop, string op, NodeText rop) => _jsVm.Or_2B();

    public void ExitLogicalAndExpression(NodeText lop, string op, NodeText rop) => _jsVm.And_2B();

    public void ExitAdditiveExpression(NodeText lop, string op, NodeText rop)
    {
        if (op == "+")
        {
            _jsVm.Add_2DS();
        }
        else
        {
            _jsVm.Sub_2D();
        }
    }

    public void ExitMultiplicativeExpression(NodeText lop, string op, NodeText rop)
    {
        switch (op)
        {
            case "*":
                _jsVm.Mult_2D();
                break;
            case "/":
                _jsVm.Div_2D();
                break;
            case "%":
                _jsVm.Mod_2D();
                break;
        }
    }

    /// <summary>
    /// "=" stores the value into the target below it. A compound operator first pushes the target
    /// again (the same object) under the right operand, applies its operation, then stores.
    /// </summary>
    public void ExitAssignmentExpression(NodeText lop, string op, NodeText rop)
    {
        switch (op)
        {
            case "=":
                _jsVm.Store_1S_1();
                return;
            case "+=":
                PushTargetAgain().Add_2DS();
                break;
            case "-=":
                PushTargetAgain().Sub_2D();
                break;
            case "*=":
                PushTargetAgain().Mult_2D();
                break;
            case "/=":
                PushTargetAgain().Div_2D();
                break;
            case "%=":
                PushTargetAgain().Mod_2D();
                break;
            default:
                return;
        }

        _jsVm.Store_1S_1();
    }

    /// <summary>Calls the callee below the arguments.</summary>
    public void ExitArguments(NodeTextList arguments) => _jsVm.Call(arguments.Count);

    /// <summary>The plain value on top of the stack, which stays there.</summary>
    public object? GetLastResult() => _jsVm.Peek().Unbox();

    public object?[] GetLastResultArray() => _jsVm.Peek().UnboxArray();

    /// <summary>The value on top of the stack itself.</summary>
    internal JsValue LastValue => _jsVm.Peek();

    /// <summary>
    /// A quoted literal is the text between its quote marks; true and false are booleans; anything
    /// else is a number that keeps the scale written (2.50 has scale 2).
    /// </summary>
    internal static JsValue _LiteralToBoxedValue(string nodeText)
    {
        if (nodeText.Length >= 2 && nodeText[0] == '"' && nodeText[^1] == '"')
        {
            return new JsValue(nodeText[1..^1]);
        }

        // Most literals are numbers: a digit or a point first cannot spell true or false.
        if (nodeText.Length > 0 && (char.IsAsciiDigit(nodeText[0]) || nodeText[0] == '.'))
        {
            return new JsValue(JsNumber.Parse(nodeText));
        }

        if (string.Equals(nodeText, "true", StringComparison.OrdinalIgnoreCase))
        {
            return new JsValue(true);
        }

        if (string.Equals(nodeText, "false", StringComparison.OrdinalIgnoreCase))
        {
            return new JsValue(false);
        }

        return new JsValue(JsNumber.Parse(nodeText));
    }

    private JsVm PushTargetAgain()
    {
        var right = _jsVm.PopGet();
        return _jsVm.Push(_jsVm.Peek()).Push(right);
    }
}

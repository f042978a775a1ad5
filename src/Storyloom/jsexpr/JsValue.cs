using System.Text;

namespace Storyloom.JsExpr;

/// <summary>
/// The one value type of the expression language: a boolean, a decimal number, a text, an array of
/// values, a function, or nothing. It is a mutable reference on purpose: variable tables, the machine's
/// stack and arrays share these objects, and an assignment overwrites the very object a table holds
/// (<see cref="Copy"/>), which is how results reach the story variables.
/// </summary>
public sealed partial class JsValue
{
    // Deeper arrays display as "[...]"; only a pathological table builds them.
    private const int MaxDisplayNesting = 64;

    // At most one of these is set; every constructor and Box clears the other four.
    private bool? _boolValue;
    private decimal? _decValue;
    private string? _strValue;
    private JsValue[]? _arrayValue;
    private Action<JsVm, JsValue[]>? _funcValue;

    // Counts the writes to this object, so a caller can tell cheaply that it still holds what it put in.
    private int _writes;

    /// <summary>The empty value.</summary>
    public JsValue()
    {
    }

    // A new object has every field clear already: the constructors set the one field they need.

    /// <summary>A text value, or the empty value when <paramref name="value"/> is absent.</summary>
    public JsValue(string? value) => _strValue = value;

    public JsValue(bool value) => _boolValue = value;

    public JsValue(decimal value) => _decValue = value;

    public JsValue(JsValue[]? value) => _arrayValue = value;

    public JsValue(Action<JsVm, JsValue[]>? value) => _funcValue = value;

    public JsValueKind Kind =>
        _funcValue is not null ? JsValueKind.Function
        : _arrayValue is not null ? JsValueKind.Array
        : _boolValue.HasValue ? JsValueKind.Boolean
        : _decValue.HasValue ? JsValueKind.Number
        : _strValue is not null ? JsValueKind.Text
        : JsValueKind.Empty;

    public void Box(string? value)
    {
        Clear();
        _strValue = value;
    }

    public void Box(bool value)
    {
        Clear();
        _boolValue = value;
    }

    public void Box(decimal value)
    {
        Clear();
        _decValue = value;
    }

    public void Box(JsValue[]? value)
    {
        Clear();
        _arrayValue = value;
    }

    public void Box(Action<JsVm, JsValue[]>? value)
    {
        Clear();
        _funcValue = value;
    }

    /// <summary>
    /// The plain value: the function, the array of values, the boolean, the number, the text, or
    /// null for the empty value.
    /// </summary>
    public object? Unbox() => Kind switch
    {
        JsValueKind.Function => _funcValue,
        JsValueKind.Array => _arrayValue,
        JsValueKind.Boolean => _boolValue!.Value,
        JsValueKind.Number => _decValue!.Value,
        JsValueKind.Text => _strValue,
        _ => null,
    };

    /// <summary>The plain value of each element, in order; the value must be an array.</summary>
    public object?[] UnboxArray()
    {
        var array = ArrayOrThrow();
        var plain = new object?[array.Length];
        for (var i = 0; i < array.Length; i++)
        {
            plain[i] = array[i].Unbox();
        }

        return plain;
    }

    /// <summary>
    /// Element <paramref name="index"/> itself, not a copy, so that an assignment to it changes the array.
    /// </summary>
    public JsValue IndexInto(int index)
    {
        var array = ArrayOrThrow();
        if ((uint)index >= (uint)array.Length)
        {
            throw new JsIndexOutOfRangeException(
                $"Index {index} is outside the array of {array.Length} element{(array.Length == 1 ? "" : "s")}.");
        }

        return array[index];
    }

    /// <summary>Makes this object hold what <paramref name="other"/> holds (arrays and functions shared) and returns it.</summary>
    public JsValue Copy(JsValue other)
    {
        _writes++;
        _boolValue = other._boolValue;
        _decValue = other._decValue;
        _strValue = other._strValue;
        _arrayValue = other._arrayValue;
        _funcValue = other._funcValue;
        return this;
    }

    /// <summary>
    /// The display text: arrays as "[a, b]", functions as "&lt;&lt;Function&gt;&gt;", texts between
    /// double quotes (not escaped), anything else as its conversion to text.
    /// </summary>
    public override string ToString()
    {
        if (_arrayValue is null)
        {
            return DisplayScalar();
        }

        var builder = new StringBuilder();
        AppendDisplay(builder, new List<JsValue[]>());
        return builder.ToString();
    }

    internal bool IsText => _strValue is not null;

    // The plain value's parts without boxing it, for callers that copy values out per evaluation.
    internal bool? BooleanPart => _boolValue;

    internal decimal? NumberPart => _decValue;

    internal string? TextPart => _strValue;

    /// <summary>How many times this object has been written (boxed into or copied onto) since it was made.</summary>
    internal int Writes => _writes;

    internal Action<JsVm, JsValue[]>? Function => _funcValue;

    /// <summary>The plain value wrapped again, for tools that hold an evaluation's plain result.</summary>
    internal static JsValue FromPlain(object? plain) => plain switch
    {
        null => new JsValue(),
        bool b => new JsValue(b),
        decimal d => new JsValue(d),
        string s => new JsValue(s),
        JsValue[] a => new JsValue(a),
        Action<JsVm, JsValue[]> f => new JsValue(f),
        _ => throw new ArgumentException($"{plain.GetType().Name} is not a plain value of the expression language.", nameof(plain)),
    };

    /// <summary>A short description for error messages: "the number 3", "an array", "the empty value".</summary>
    internal string Describe() => Kind switch
    {
        JsValueKind.Function => "a function",
        JsValueKind.Array => "an array",
        JsValueKind.Boolean => $"the boolean {ToText()}",
        JsValueKind.Number => $"the number {ToText()}",
        JsValueKind.Text => $"the text \"{Shorten(_strValue!)}\"",
        _ => "the empty value",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

    private void Clear()
    {
        _writes++;
        _boolValue = null;
        _decValue = null;
        _strValue = null;
        _arrayValue = null;
        _funcValue = null;
    }

    private JsValue[] ArrayOrThrow() =>
        _arrayValue ?? throw new JsNotAnArrayException($"Cannot index into {Describe()}: it is not an array.");

    private string DisplayScalar() => _funcValue is not null ? "<<Function>>"
        : _strValue is not null ? string.Concat("\"", _strValue, "\"")
        : ToText();

    // An assignment can store an array into one of its own elements (a[0] = a), so the display
    // stops at an array it is already inside instead of recursing until the stack runs out.
    private void AppendDisplay(StringBuilder builder, List<JsValue[]> open)
    {
        var array = _arrayValue!;
        if (open.Count >= MaxDisplayNesting || open.Contains(array))
        {
            builder.Append("[...]");
            return;
        }

        open.Add(array);
        builder.Append('[');
        for (var i = 0; i < array.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            var element = array[i];
            if (element._arrayValue is null)
            {
                builder.Append(element.DisplayScalar());
            }
            else
            {
                element.AppendDisplay(builder, open);
            }
        }

        builder.Append(']');
        open.RemoveAt(open.Count - 1);
    }
}

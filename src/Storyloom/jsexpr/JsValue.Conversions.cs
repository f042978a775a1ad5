namespace Storyloom.JsExpr;

public sealed partial class JsValue
{
    /// <summary>
    /// To a number: the empty value 0, a boolean 1 or 0, a text parsed as a decimal number.
    /// Arrays and functions are invalid conversions; a text that is not a number is a format error.
    /// </summary>
    public decimal ToNumber()
    {
        // Only one field is ever set, so a number needs no look at the kind order.
        if (_decValue is { } number)
        {
            return number;
        }

        return Kind switch
        {
            JsValueKind.Boolean => _boolValue!.Value ? 1m : 0m,
            JsValueKind.Text => JsNumber.Parse(_strValue!),
            JsValueKind.Empty => 0m,
            _ => throw CannotConvert("a number"),
        };
    }

    /// <summary>To a boolean: a number is true unless zero, a text must be the word true or false in any case.</summary>
    public bool ToBoolean() => Kind switch
    {
        JsValueKind.Boolean => _boolValue!.Value,
        JsValueKind.Number => _decValue!.Value != 0m,
        JsValueKind.Text => bool.TryParse(_strValue, out var parsed)
            ? parsed
            : throw new JsFormatException($"{Describe()} is not a boolean."),
        JsValueKind.Empty => false,
        _ => throw CannotConvert("a boolean"),
    };

    /// <summary>To a 32-bit integer: numbers rounded half to even, texts parsed as integers; out of range is an overflow.</summary>
    public int ToInt32() => Kind switch
    {
        JsValueKind.Number => JsNumber.ToInt32(_decValue!.Value),
        JsValueKind.Boolean => _boolValue!.Value ? 1 : 0,
        JsValueKind.Text => JsNumber.ParseInt32(_strValue!),
        JsValueKind.Empty => 0,
        _ => throw CannotConvert("an integer"),
    };

    /// <summary>
    /// To a text: numbers in their text form with their scale kept (2.50), booleans "True" or
    /// "False", the empty value the empty text, arrays and functions a fixed type text.
    /// </summary>
    public string ToText() => Kind switch
    {
        JsValueKind.Text => _strValue!,
        JsValueKind.Number => JsNumber.Format(_decValue!.Value),
        JsValueKind.Boolean => _boolValue!.Value ? "True" : "False",
        JsValueKind.Array => ArrayTypeText,
        JsValueKind.Function => FunctionTypeText,
        _ => string.Empty,
    };

    /// <summary>What an array becomes when converted to a text, for instance when added to one.</summary>
    public const string ArrayTypeText = "[object Array]";

    /// <summary>What a function becomes when converted to a text.</summary>
    public const string FunctionTypeText = "[object Function]";

    private JsInvalidConversionException CannotConvert(string target) =>
        new($"Cannot convert {Describe()} to {target}.");
}

using System.Globalization;

namespace Storyloom.JsExpr;

/// <summary>
/// Decimal arithmetic, parsing and formatting of the language, with the platform's errors turned
/// into the language's own. Numbers are read and written with the invariant culture whatever the
/// machine's culture is, so a story behaves the same on every desktop.
/// </summary>
internal static class JsNumber
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static decimal Add(decimal left, decimal right)
    {
        try
        {
            return left + right;
        }
        catch (OverflowException e)
        {
            throw TooLarge(e);
        }
    }

    public static decimal Subtract(decimal left, decimal right)
    {
        try
        {
            return left - right;
        }
        catch (OverflowException e)
        {
            throw TooLarge(e);
        }
    }

    public static decimal Multiply(decimal left, decimal right)
    {
        try
        {
            return left * right;
        }
        catch (OverflowException e)
        {
            throw TooLarge(e);
        }
    }

    public static decimal Divide(decimal left, decimal right)
    {
        if (right == 0m)
        {
            throw new JsDivisionByZeroException($"Division of {Format(left)} by zero.");
        }

        try
        {
            return left / right;
        }
        catch (OverflowException e)
        {
            throw TooLarge(e);
        }
    }

    public static decimal Remainder(decimal left, decimal right)
    {
        if (right == 0m)
        {
            throw new JsDivisionByZeroException($"Remainder of {Format(left)} by zero.");
        }

        try
        {
            return left % right;
        }
        catch (OverflowException e)
        {
            throw TooLarge(e);
        }
    }

    /// <summary>The quotient rounded toward negative infinity, scale 0.</summary>
    public static decimal FloorDivide(decimal left, decimal right) => decimal.Floor(Divide(left, right));

    /// <summary>The remainder that goes with <see cref="FloorDivide"/>: it takes the sign of the divisor.</summary>
    public static decimal FloorRemainder(decimal left, decimal right) =>
        Subtract(left, Multiply(right, FloorDivide(left, right)));

    /// <summary>Rounded half to even; outside the 32-bit range is an overflow.</summary>
    public static int ToInt32(decimal value)
    {
        try
        {
            return decimal.ToInt32(decimal.Round(value, 0, MidpointRounding.ToEven));
        }
        catch (OverflowException e)
        {
            throw new JsOverflowException($"The number {Format(value)} is outside the 32-bit integer range.", e);
        }
    }

    /// <summary>
    /// White space, a leading or trailing sign, digits with group separators, a decimal point and
    /// digits, white space; no exponent. The scale is the count of digits written after the point.
    /// </summary>
    public static decimal Parse(string text)
    {
        if (TryParsePlain(text, out var plain))
        {
            return plain;
        }

        try
        {
            return decimal.Parse(text, NumberStyles.Number, Invariant);
        }
        catch (FormatException e)
        {
            throw new JsFormatException($"The text \"{Shorten(text)}\" is not a number.", e);
        }
        catch (OverflowException e)
        {
            throw new JsOverflowException($"The number \"{Shorten(text)}\" is too large.", e);
        }
    }

    public static int ParseInt32(string text)
    {
        try
        {
            return int.Parse(text, NumberStyles.Integer, Invariant);
        }
        catch (FormatException e)
        {
            throw new JsFormatException($"The text \"{Shorten(text)}\" is not an integer.", e);
        }
        catch (OverflowException e)
        {
            throw new JsOverflowException($"The integer \"{Shorten(text)}\" is outside the 32-bit range.", e);
        }
    }

    /// <summary>The digits with the point placed by the scale, trailing zeros kept, no group separators.</summary>
    public static string Format(decimal value) => value.ToString(Invariant);

    // Literals are nearly always short runs of ASCII digits with an optional point; building those
    // directly skips the general parser, which is most of the cost of a literal.
    private static bool TryParsePlain(string text, out decimal value)
    {
        value = 0m;
        if (text.Length == 0 || text.Length > 18)
        {
            return false;
        }

        ulong coefficient = 0;
        var scale = -1;
        var digits = 0;
        foreach (var c in text)
        {
            if (c == '.')
            {
                if (scale >= 0)
                {
                    return false;
                }

                scale = 0;
                continue;
            }

            if (c is < '0' or > '9')
            {
                return false;
            }

            coefficient = (coefficient * 10) + (ulong)(c - '0');
            digits++;
            if (scale >= 0)
            {
                scale++;
            }
        }

        // "5." and "." are not plain numbers; the general parser decides what they are.
        if (digits == 0 || scale == 0)
        {
            return false;
        }

        value = new decimal((int)(uint)coefficient, (int)(uint)(coefficient >> 32), 0, false, (byte)Math.Max(scale, 0));
        return true;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

    private static JsOverflowException TooLarge(OverflowException inner) =>
        new("The result is too large for a decimal number.", inner);
}

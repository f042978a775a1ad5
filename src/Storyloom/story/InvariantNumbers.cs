using System.Globalization;

namespace Storyloom;

/// <summary>
/// Numbers as episode files write them: the invariant form with a point as the decimal separator.
/// Thousands separators are refused (an author's "1,5" must not quietly become 15), and so is
/// anything infinite or not a number, which no layout value or save file could carry.
/// </summary>
internal static class InvariantNumbers
{
    private static readonly double[] PowersOfTen = [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        TryParsePlainDecimal(text, out value)
        || (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value));

    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The fast path for the numbers episode files are made of ("-12.5", "300"): at most 15 digits,
    /// no exponent, no blanks; anything else goes to the general parser. The digits are exact in a
    /// double and so is the power of ten; one correctly rounded double division then rounds to the
    /// same float as the general parser gives, because a double carries more than twice a float's
    /// precision plus two bits.
    /// </summary>
    private static bool TryParsePlainDecimal(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        var i = 0;
        var negative = false;
        if (text.Length > 0 && (text[0] == '-' || text[0] == '+'))
        {
            negative = text[0] == '-';
            i = 1;
        }

        long digits = 0;
        var count = 0;
        var fraction = -1;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '.' && fraction < 0)
            {
                fraction = 0;
                continue;
            }

            if ((uint)(c - '0') > 9 || count == 15)
            {
                return false;
            }

            digits = (digits * 10) + (c - '0');
            count++;
            if (fraction >= 0)
            {
                fraction++;
            }
        }

        if (count == 0)
        {
            return false;
        }

        var magnitude = fraction > 0 ? (float)(digits / PowersOfTen[fraction]) : (float)digits;
        value = negative ? -magnitude : magnitude;
        return true;
    }
}

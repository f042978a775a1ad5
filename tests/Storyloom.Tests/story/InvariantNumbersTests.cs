/*
 * Checks InvariantNumbers.TryParseFloat in three ways: a table of accepted texts, a table of
 * refused ones, and generated decimals held against float.Parse under the invariant culture. The
 * expected floats are compared without a tolerance, so a result one float step away fails.
 */
using System.Globalization;

namespace Storyloom.Tests.Story;

public class InvariantNumbersTests
{
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("-0", -0f)]
    [InlineData("+2", 2f)]
    [InlineData("12.5", 12.5f)]
    [InlineData("-.5", -0.5f)]
    [InlineData("3.", 3f)]
    [InlineData(" 7 ", 7f)]
    [InlineData("1e3", 1000f)]
    [InlineData("0.1", 0.1f)]
    [InlineData("16777217", 16777216f)] // rounds to the nearest float like the general parser
    [InlineData("0.30000001192092896", 0.3f)]
    [InlineData("123456789012345678901234567890", 1.2345679e29f)]
    public void Numbers_read_in_the_invariant_form(string text, float expected)
    {
        Assert.True(InvariantNumbers.TryParseFloat(text, out var value));
        Assert.Equal(expected, value);
        // float equality treats 0 and -0 as the same, so this sign check is what proves that "-0"
        // keeps its minus.
        Assert.Equal(float.IsNegative(expected), float.IsNegative(value));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("-")]
    [InlineData("1,5")]
    [InlineData("1 000")]
    [InlineData("1.2.3")]
    [InlineData("0x10")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    [InlineData("½")]
    public void Texts_that_are_not_finite_invariant_numbers_are_refused(string text)
    {
        Assert.False(InvariantNumbers.TryParseFloat(text, out _));
    }

    [Fact]
    public void The_fast_path_rounds_every_plain_decimal_exactly_as_the_general_parser_does()
    {
        // The fixed seed repeats the same texts on a rerun, so a failure can be reproduced.
        var random = new Random(20240611);
        for (var i = 0; i < 200_000; i++)
        {
            var digits = random.Next(1, 16);
            // The upper bound is exclusive, hence the + 1: with three digits the point may fall at
            // 0 (".123") through 3 ("123.").
            var point = random.Next(0, digits + 1);
            var text = new char[digits];
            for (var d = 0; d < digits; d++)
            {
                text[d] = (char)('0' + random.Next(10));
            }

            var number = (random.Next(2) == 0 ? "-" : "") + new string(text, 0, point) + "." + new string(text, point, digits - point);
            Assert.True(InvariantNumbers.TryParseFloat(number, out var value), number);
            Assert.Equal(float.Parse(number, CultureInfo.InvariantCulture), value);
        }
    }
}

/*
 * Tests the value type directly, without parsing an expression: conversions, replacing and copying
 * contents, indexing, unboxing, display and the 32-bit operations. Where a case may either succeed
 * or fail, both outcomes are turned into one string, so a single data table can hold results such
 * as "42" next to error kinds such as "Overflow". Two helpers make and refill a value of a given
 * kind. Several tests are about object identity, because assignment in the language overwrites
 * value objects in place.
 */
using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

public class JsValueTests
{
    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Rounding comes before the range
    /// check, so 2147483647.4 still fits, while 2147483647.5 rounds up to 2147483648 and overflows.
    /// A text is read as a whole number and not rounded, so "4.5" is a format error although the
    /// number 4.5 would convert.
    /// </summary>
    public static TheoryData<JsValue, string> Int32Conversions => new()
    {
        { new JsValue(2.5m), "2" },
        { new JsValue(3.5m), "4" },
        { new JsValue(-2.5m), "-2" },
        { new JsValue(-3.5m), "-4" },
        { new JsValue(2147483647.4m), "2147483647" },
        { new JsValue(2147483647.5m), "Overflow" },
        { new JsValue(" 42 "), "42" },
        { new JsValue("-7"), "-7" },
        { new JsValue("4.5"), "Format" },
        { new JsValue("99999999999"), "Overflow" },
        { new JsValue(true), "1" },
        { new JsValue(), "0" },
        { new JsValue(Array.Empty<JsValue>()), "InvalidConversion" },
    };

    [Theory]
    [MemberData(nameof(Int32Conversions))]
    public void Conversion_to_a_32_bit_integer_rounds_half_to_even_and_reports_overflow(JsValue value, string expected)
    {
        Assert.Equal(expected, Outcome(() => value.ToInt32().ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Texts are matched without regard to case or surrounding spaces, and only the two words
    /// count; "yes" is a format error rather than false. For numbers the value decides and not the
    /// scale, so 0.00 is false like 0.
    /// </summary>
    public static TheoryData<JsValue, string> BooleanConversions => new()
    {
        { new JsValue(" TRUE "), "True" },
        { new JsValue("False"), "False" },
        { new JsValue("yes"), "Format" },
        { new JsValue(0m), "False" },
        { new JsValue(0.00m), "False" },
        { new JsValue(0.1m), "True" },
        { new JsValue(), "False" },
        { new JsValue(Functions.Sum), "InvalidConversion" },
    };

    [Theory]
    [MemberData(nameof(BooleanConversions))]
    public void Conversion_to_a_boolean_takes_numbers_and_the_two_words(JsValue value, string expected)
    {
        Assert.Equal(expected, Outcome(() => value.ToBoolean().ToString()));
    }

    /// <summary>
    /// A null string makes an empty value, not a text. These are the forms used when texts are
    /// joined, so unlike the display form an array does not list its elements here.
    /// </summary>
    public static TheoryData<JsValue, string> TextConversions => new()
    {
        { new JsValue(2.50m), "2.50" },
        { new JsValue(-100m), "-100" },
        { new JsValue(true), "True" },
        { new JsValue(), "" },
        { new JsValue((string?)null), "" },
        { new JsValue([new JsValue(1m)]), JsValue.ArrayTypeText },
        { new JsValue(Functions.Sum), JsValue.FunctionTypeText },
    };

    [Theory]
    [MemberData(nameof(TextConversions))]
    public void Conversion_to_a_text_keeps_the_scale_and_names_arrays_and_functions(JsValue value, string expected)
    {
        Assert.Equal(expected, value.ToText());
    }

    [Theory]
    [InlineData(JsValueKind.Number, JsValueKind.Text)]
    [InlineData(JsValueKind.Array, JsValueKind.Boolean)]
    [InlineData(JsValueKind.Function, JsValueKind.Empty)]
    [InlineData(JsValueKind.Text, JsValueKind.Function)]
    public void Box_and_copy_leave_exactly_the_new_kind(JsValueKind before, JsValueKind after)
    {
        var boxed = Make(before);
        Rebox(boxed, after);
        Assert.Equal(after, boxed.Kind);
        // Comparing with a fresh value of the new kind would reveal anything left over from the
        // old contents.
        Assert.Equal(Make(after).ToString(), boxed.ToString());

        var copied = Make(before);
        // Copy changes its target in place and returns that same object.
        Assert.Same(copied, copied.Copy(Make(after)));
        Assert.Equal(after, copied.Kind);
    }

    [Fact]
    public void Copy_shares_arrays_rather_than_duplicating_them()
    {
        var array = new JsValue([new JsValue(1m)]);
        var target = new JsValue(5m).Copy(array);

        // Changes the element through the copy. The original shows 2 as well, because both values
        // refer to the same elements.
        target.IndexInto(0).Box(2m);

        Assert.Equal("[2]", array.ToString());
    }

    [Fact]
    public void Index_into_returns_the_element_object_itself()
    {
        var element = new JsValue("a");
        var array = new JsValue([element]);

        // Identity matters here: an assignment such as `a[0] = 5` overwrites the object that
        // indexing returns, and a copy would leave the array unchanged.
        Assert.Same(element, array.IndexInto(0));
        Assert.Throws<JsIndexOutOfRangeException>(() => array.IndexInto(1));
        Assert.Throws<JsNotAnArrayException>(() => element.IndexInto(0));
    }

    [Fact]
    public void Unbox_gives_the_plain_value_of_each_kind_and_unbox_array_those_of_the_elements()
    {
        Assert.Null(new JsValue().Unbox());
        Assert.Equal(2.50m, new JsValue(2.50m).Unbox());
        Assert.Equal(true, new JsValue(true).Unbox());
        Assert.Equal("a", new JsValue("a").Unbox());
        Assert.Same(Functions.Sum, new JsValue(Functions.Sum).Unbox());
        // Unboxing goes through the elements, so an empty one becomes null among the plain values.
        Assert.Equal([1m, "a", null], new JsValue([new JsValue(1m), new JsValue("a"), new JsValue()]).UnboxArray());
        Assert.Throws<JsNotAnArrayException>(() => new JsValue(1m).UnboxArray());
    }

    [Theory]
    [InlineData("a\"b", "\"a\"b\"")]
    [InlineData("", "\"\"")]
    public void A_text_displays_between_quote_marks_without_escaping(string text, string display)
    {
        Assert.Equal(display, new JsValue(text).ToString());
    }

    /// <summary>
    /// Operands are rounded to 32-bit integers first, so 6.5 counts as 6, and 3000000000 is out of
    /// range. Only the count modulo 32 shifts: 33 acts as 1, turning 1 into 2. Shifting 1 by 31
    /// reaches the sign bit, hence the negative result, and a right shift keeps the sign, so -8
    /// becomes -4. "not" ignores the right operand.
    /// </summary>
    public static TheoryData<string, decimal, decimal, string> IntegerOperations => new()
    {
        { "and", 6m, 3m, "2" },
        { "or", 6m, 3m, "7" },
        { "xor", 6m, 3m, "5" },
        { "and", 6.5m, 3m, "2" },
        { "lshift", 1m, 33m, "2" },
        { "lshift", 1m, 31m, "-2147483648" },
        { "rshift", -8m, 1m, "-4" },
        { "rshift", -8m, 33m, "-4" },
        { "not", 0m, 0m, "-1" },
        { "and", 3000000000m, 1m, "Overflow" },
    };

    [Theory]
    [MemberData(nameof(IntegerOperations))]
    public void Bitwise_operations_work_on_32_bit_integers_and_shift_by_the_count_modulo_32(string op, decimal left, decimal right, string expected)
    {
        var l = new JsValue(left);
        var r = new JsValue(right);
        // Picks the operation without running it. It has to run inside Outcome, where an overflow
        // becomes the expected word instead of ending the test.
        Func<JsValue> operation = op switch
        {
            "and" => () => l.And_2i32(r),
            "or" => () => l.Or_2i32(r),
            "xor" => () => l.XOr_2i32(r),
            "lshift" => () => l.LShift_2i32(r),
            "rshift" => () => l.RShift_2i32(r),
            _ => l.Not_i32,
        };

        Assert.Equal(expected, Outcome(() => operation().ToString()));
    }

    [Fact]
    public void Operations_return_new_objects_and_leave_their_operands_unchanged()
    {
        var left = new JsValue(1m);
        var right = new JsValue("2");

        // One side is a text, so the two are joined into "12" rather than summed to 3. The number
        // must still display as 1 afterwards, not as the text it was converted to.
        var sum = left.Add(right);

        Assert.NotSame(left, sum);
        Assert.Equal(("1", "\"2\"", "\"12\""), (left.ToString(), right.ToString(), sum.ToString()));
        // Two calls on the same value must give two objects; a shared result could be overwritten
        // by a later assignment.
        Assert.NotSame(left.NotB(), left.NotB());
    }

    /// <summary>
    /// Folds success and failure into one string: the action's result, or the name of the error
    /// kind. Other exceptions pass through and fail the test.
    /// </summary>
    private static string Outcome(Func<string> action)
    {
        try
        {
            return action();
        }
        catch (JsException e)
        {
            return e.Kind.ToString();
        }
    }

    private static JsValue Make(JsValueKind kind)
    {
        var value = new JsValue();
        Rebox(value, kind);
        return value;
    }

    /// <summary>
    /// Replaces the contents in place, so the same steps serve for building a new value and for
    /// checking that an old kind is fully gone. The default arm stands for the empty kind, which is
    /// reached by boxing a null string; the cast selects the string overload.
    /// </summary>
    private static void Rebox(JsValue value, JsValueKind kind)
    {
        switch (kind)
        {
            case JsValueKind.Number:
                value.Box(1.5m);
                break;
            case JsValueKind.Text:
                value.Box("t");
                break;
            case JsValueKind.Boolean:
                value.Box(true);
                break;
            case JsValueKind.Array:
                value.Box([new JsValue(1m)]);
                break;
            case JsValueKind.Function:
                value.Box(Functions.Sum);
                break;
            default:
                value.Box((string?)null);
                break;
        }
    }
}

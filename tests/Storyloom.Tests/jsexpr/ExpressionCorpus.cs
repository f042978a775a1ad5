/*
 * Pairs expression texts with what evaluating them must give: either a display form and a kind, or
 * a kind of error. An entry starts from one of the two factory methods at the end, which fill
 * exactly one side of that choice, and chained calls then add variables, the values expected in
 * the variable table afterwards, or a request for a boolean result. Nothing is evaluated here;
 * ExpressionCorpusTests builds a parser and a table for a case, runs the text and compares.
 * Entries are looked up by their Id, so two that come out with the same Id make the distinctness
 * test fail.
 */
using Storyloom.JsExpr;
using E = Storyloom.JsExpr.JsErrorKind;
using K = Storyloom.JsExpr.JsValueKind;

namespace Storyloom.Tests.JsExpr;

/// <summary>
/// The expression corpus: the language's rules as texts with their results or errors. The
/// language's own tests run every case through the evaluation API; the command-line tests run the
/// ones whose variables fit on a command line through `storyloom eval`.
/// </summary>
public static class ExpressionCorpus
{
    /// <summary>
    /// Results are written as the value displays, so a text keeps its quote marks (`"12"` against
    /// 12) and an empty value is an empty string. Leaves states what a variable holds after the
    /// run, on failure too. Assignments group to the left: `a = b = 3` with a 1 and b 2 first
    /// copies 2 into a, then overwrites that same object with 3, leaving a 3 and b 2. In `a = 5 =
    /// b` the first assignment is already done when b proves undeclared, so the case fails and
    /// still leaves a at 5, whereas `x /= 0` fails before x is written and leaves 2.
    /// </summary>
    public static readonly ExpressionCase[] Cases =
    [
        // Add: a sum unless either side is a text, then the two texts joined.
        Ok("1 + 2", "3", K.Number),
        Ok("\"1\" + 2", "\"12\"", K.Text),
        Ok("2 + \"1\"", "\"21\"", K.Text),
        Ok("true + 1", "2", K.Number),
        Ok("e + 5", "5", K.Number).With("e", null),
        Ok("\"a\" + e", "\"a\"", K.Text).With("e", null),
        Ok("\"a\" + true", "\"aTrue\"", K.Text),
        Ok("\"ab\" + 1.50", "\"ab1.50\"", K.Text),
        Ok("1 + \"\"", "\"1\"", K.Text),
        Ok("\"a\" + [1]", "\"a[object Array]\"", K.Text),
        Ok("\"a\" + 1", "\"a1\"", K.Text),
        Fails("[1] + 1", E.InvalidConversion),
        Fails("f + 1", E.InvalidConversion).With("f", Functions.Sum),

        // The other arithmetic converts both sides to numbers.
        Ok("\"10\" - 4", "6", K.Number),
        Fails("\"ten\" - 4", E.Format),
        Ok("\" 1,000.50 \" * 1", "1000.50", K.Number),
        // Group separators may stand anywhere between digits, as the number format reads them.
        Ok("\"1,,2\" - 0", "12", K.Number),
        Ok("\"3-\" * 1", "-3", K.Number),
        Fails("\"1e3\" * 1", E.Format),
        Fails("\"\" * 1", E.Format),
        Ok("true * 3", "3", K.Number),
        Ok("e * 3", "0", K.Number).With("e", null),

        // Decimal arithmetic: exact, scales kept, rounded half to even only past 28 places.
        Ok("7 / 2", "3.5", K.Number),
        Ok("10 / 4", "2.5", K.Number),
        Ok("1 / 3", "0.3333333333333333333333333333", K.Number),
        Ok("2 / 3", "0.6666666666666666666666666667", K.Number),
        Ok("6 / 2", "3", K.Number),
        Ok("6.0 / 2", "3.0", K.Number),
        Ok("1.50 * 2", "3.00", K.Number),
        Ok("0.1 + 0.2", "0.3", K.Number),
        Ok("1.10 + 1", "2.10", K.Number),
        Ok("1.5 - 1.25", "0.25", K.Number),
        Ok("-7 % 2", "-1", K.Number),
        Ok("7.5 % 2", "1.5", K.Number),
        Ok("0.0000000000000000000000000015 / 10", "0.0000000000000000000000000002", K.Number),
        Ok("0.0000000000000000000000000025 / 10", "0.0000000000000000000000000002", K.Number),
        Ok("2.50", "2.50", K.Number),
        Ok("100", "100", K.Number),
        Ok("-0", "0", K.Number),
        Ok(".5", "0.5", K.Number),
        Fails("10 / 0", E.DivisionByZero),
        Fails("10 % 0.0", E.DivisionByZero),
        Fails("79228162514264337593543950335 + 1", E.Overflow),
        Fails("79228162514264337593543950335 * 10", E.Overflow),
        Fails("792281625142643375935439503350", E.Overflow),

        // Minus before a literal: the literal times -1.
        Ok("-5", "-5", K.Number),
        Ok("- 2.5", "-2.5", K.Number),
        Ok("-true", "-1", K.Number),
        Ok("-\"5\"", "-5", K.Number),
        Fails("-\"x\"", E.Format),
        Ok("3 - -2", "5", K.Number),

        // Logic: both operands are computed; the right one is converted only when needed.
        Ok("false && x", "False", K.Boolean).With("x", "x"),
        Fails("true && x", E.Format).With("x", "x"),
        Ok("true || x", "True", K.Boolean).With("x", "x"),
        Fails("false || x", E.Format).With("x", "x"),
        Ok("x && 1", "True", K.Boolean).With("x", " TRUE "),
        Ok("0 || e", "False", K.Boolean).With("e", null),
        Fails("false && missing", E.UndeclaredVariable),
        Fails("[1] && true", E.InvalidConversion),

        // Equality: texts and numbers meet as numbers under ==, never under ===.
        Ok("1 == \"1\"", "True", K.Boolean),
        Ok("1 === \"1\"", "False", K.Boolean),
        Ok("1 !== \"1\"", "True", K.Boolean),
        Ok("1 != \"1\"", "False", K.Boolean),
        Ok("\"01\" == 1", "True", K.Boolean),
        Fails("\"abc\" == 1", E.Format),
        Fails("\"abc\" != 1", E.Format),
        Ok("2.5 == 2.50", "True", K.Boolean),
        Ok("true == 1", "False", K.Boolean),
        Ok("true != 1", "True", K.Boolean),
        Ok("e == f", "False", K.Boolean).With("e", null).With("f", null),
        Ok("e != f", "True", K.Boolean).With("e", null).With("f", null),
        Ok("e === e", "False", K.Boolean).With("e", null),
        Ok("\"a\" == \"a\"", "True", K.Boolean),
        Ok("\"a\" == \"A\"", "False", K.Boolean),
        Ok("true === true", "True", K.Boolean),
        Ok("[1] == [1]", "False", K.Boolean),
        Ok("a == a", "False", K.Boolean).With("a", new object?[] { 1m }),

        // Ordering compares numbers only.
        Ok("1 < 2", "True", K.Boolean),
        Ok("2 <= 2", "True", K.Boolean),
        Ok("2.0 >= 2", "True", K.Boolean),
        Ok("3 > 4", "False", K.Boolean),
        Ok("\"a\" < \"b\"", "False", K.Boolean),
        Ok("\"a\" >= \"b\"", "False", K.Boolean),
        Ok("\"1\" < 2", "False", K.Boolean),
        Ok("true > false", "False", K.Boolean),

        // Precedence, loosest first: assignment, ||, &&, equality, relational, additive, multiplicative.
        Ok("1 + 2 * 3", "7", K.Number),
        Ok("(1 + 2) * 3", "9", K.Number),
        Ok("10 - 4 - 3", "3", K.Number),
        Ok("24 / 4 / 2", "3", K.Number),
        Ok("2 * 3 % 4", "2", K.Number),
        Ok("1 < 2 == true", "True", K.Boolean),
        Ok("1 + 1 == 2 && 2 > 1", "True", K.Boolean),
        Ok("true || false && false", "True", K.Boolean),
        Ok("false && true || true", "True", K.Boolean),
        Ok("1 == 1 == true", "True", K.Boolean),
        Ok("((((1))))", "1", K.Number),
        Ok("x<=1", "True", K.Boolean).With("x", 1m),
        Ok("x===1", "True", K.Boolean).With("x", 1m),
        Ok("x!==1", "False", K.Boolean).With("x", 1m),
        Ok("x+=1", "2", K.Number).With("x", 1m).Leaves("x", "2"),

        // A flat chain is not nesting, however long.
        Ok(string.Join(" + ", Enumerable.Repeat("1", 300)), "300", K.Number),
        Ok(string.Join(" && ", Enumerable.Repeat("true", 300)), "True", K.Boolean),
        Ok("x" + string.Concat(Enumerable.Repeat(" -= 1", 300)), "-300", K.Number).With("x", 0m).Leaves("x", "-300"),

        // Names and literals.
        Ok("True", "7", K.Number).With("True", 7m),
        Ok("abc12", "1", K.Number).With("abc12", 1m),
        Ok("a.b", "1", K.Number).With("a.b", 1m),
        Ok("_x", "1", K.Number).With("_x", 1m),
        Ok("5.", "1", K.Number).With("5.", 1m),
        Ok("1.x", "1", K.Number).With("1.x", 1m),
        Ok("café", "\"au lait\"", K.Text).With("café", "au lait"),
        Ok("\"a b\nc\"", "\"a b\nc\"", K.Text),
        Ok("\"a\\\"", "\"a\\\"", K.Text),
        Ok("\u00a01\u2003+\t2\n", "3", K.Number),
        Fails("\u0663 + 1", E.Format),
        Fails("Name", E.UndeclaredVariable).With("name", "Ana"),

        // Arrays and indexing: the index is rounded half to even.
        Ok("[1, \"a\", true]", "[1, \"a\", True]", K.Array),
        Ok("[]", "[]", K.Array),
        Ok("[1 2 3]", "[1, 2, 3]", K.Array),
        Ok("[1, 2, 3,]", "[1, 2, 3]", K.Array),
        Ok("[[1, 2], []]", "[[1, 2], []]", K.Array),
        Ok("[1 -2]", "[-1]", K.Array),
        Ok("[a [1 2]]", "[1, [1, 2]]", K.Array).With("a", 1m),
        Ok("[1, 2][1]", "2", K.Number),
        Ok("[10, 20, 30][1.5]", "30", K.Number),
        Ok("[10, 20, 30][0.5]", "10", K.Number),
        Ok("[10, 20, 30][2.5]", "30", K.Number),
        Ok("[[1, 2], [3, 4]][1][0]", "3", K.Number),
        Ok("a[1]", "\"y\"", K.Text).With("a", new object?[] { "x", "y" }),
        Fails("[1, 2][2]", E.IndexOutOfRange),
        Fails("[1, 2][-1]", E.IndexOutOfRange),
        Fails("[10, 20][\"1\"]", E.InvalidConversion),
        Fails("[10, 20][true]", E.InvalidConversion),
        Fails("x[0]", E.NotAnArray).With("x", 5m),
        Fails("\"abc\"[0]", E.NotAnArray),
        Fails("[1][99999999999]", E.Overflow),

        // Assignment: the table's own object is overwritten; the result is that object.
        Ok("x = x + 1", "3", K.Number).With("x", 2m).Leaves("x", "3"),
        Ok("x += 2", "4", K.Number).With("x", 2m).Leaves("x", "4"),
        Ok("s += \"b\"", "\"ab\"", K.Text).With("s", "a").Leaves("s", "\"ab\""),
        Ok("x -= 0.5", "1.5", K.Number).With("x", 2m).Leaves("x", "1.5"),
        Ok("x *= 3", "6", K.Number).With("x", 2m).Leaves("x", "6"),
        Ok("x /= 4", "0.5", K.Number).With("x", 2m).Leaves("x", "0.5"),
        Ok("x %= 3", "2", K.Number).With("x", 5m).Leaves("x", "2"),
        Ok("count += 1", "2", K.Number).With("count", 1m).Leaves("count", "2"),
        Ok("name = \"Ana\"", "\"Ana\"", K.Text).With("name", 3m).Leaves("name", "\"Ana\""),
        Ok("a = b = 3", "3", K.Number).With("a", 1m).With("b", 2m).Leaves("a", "3").Leaves("b", "2"),
        Ok("x = [1, 2]", "[1, 2]", K.Array).With("x", 0m).Leaves("x", "[1, 2]"),
        Ok("x = e", "", K.Empty).With("x", 1m).With("e", null).Leaves("x", ""),
        Ok("a[0] = 5", "5", K.Number).With("a", new object?[] { 1m, 2m }).Leaves("a", "[5, 2]"),
        Ok("a[0] = a", "[[...], 2]", K.Array).With("a", new object?[] { 1m, 2m }).Leaves("a", "[[...], 2]"),
        Ok("[1, 2][0] = 5", "5", K.Number),
        Ok("1 = 2", "2", K.Number),
        Ok("seen = true", "True", K.Boolean).With("seen", false).AsBoolean().Leaves("seen", "True"),
        Ok("x == 1 || (x == 2)", "True", K.Boolean).With("x", 2m),
        Fails("y = 1", E.UndeclaredVariable).With("x", 1m).Leaves("x", "1"),
        Fails("a = 5 = b", E.UndeclaredVariable).With("a", 1m).Leaves("a", "5"),
        Fails("x /= 0", E.DivisionByZero).With("x", 2m).Leaves("x", "2"),
        Fails("x += 1 - \"a\"", E.Format).With("x", 2m).Leaves("x", "2"),

        // Calls: the callee is popped below its arguments; the function pushes the result.
        Ok("args(1, 2)", "[2, 1]", K.Array).With("args", Functions.Args),
        Ok("args()", "[]", K.Array).With("args", Functions.Args),
        Ok("args(1 2 3,)", "[3, 2, 1]", K.Array).With("args", Functions.Args),
        Ok("sum(1, 2, x)", "13", K.Number).With("sum", Functions.Sum).With("x", 10m),
        Ok("adder(1)(2)", "3", K.Number).With("adder", Functions.Adder),
        Ok("pair(1)[1]", "1", K.Number).With("pair", Functions.Pair),
        Ok("f", "<<Function>>", K.Function).With("f", Functions.Sum),
        Ok("[f]", "[<<Function>>]", K.Array).With("f", Functions.Sum),
        Fails("x(1)", E.InvalidConversion).With("x", 5m),
        Fails("e()", E.InvalidConversion).With("e", null),
        Fails("missing(1)", E.UndeclaredVariable),
        Fails("mute()", E.StackEmpty).With("mute", Functions.Mute),

        // The boolean result type takes booleans only; the object type takes anything.
        Ok("x > 1", "True", K.Boolean).With("x", 2m).AsBoolean(),
        Fails("x + 1", E.ResultType).With("x", 2m).AsBoolean(),
        Fails("\"true\"", E.ResultType).AsBoolean(),
        Fails("e", E.ResultType).With("e", null).AsBoolean(),
        Ok("e", "", K.Empty).With("e", null),

        // What does not parse.
        Fails("", E.Parse),
        Fails("   ", E.Parse),
        Fails("12abc", E.Parse),
        Fails("trueish", E.Parse),
        Fails("1.2.3", E.Parse),
        Fails("-x", E.Parse).With("x", 1m),
        Fails("-(5)", E.Parse),
        Fails("-a[0]", E.Parse),
        Fails("(a = 1)", E.Parse).With("a", 1m),
        Fails("[a = 1]", E.Parse).With("a", 1m),
        Fails("f(a = 1)", E.Parse).With("a", 1m),
        Fails("[1,,2]", E.Parse),
        Fails("[,1]", E.Parse),
        Fails("\"abc", E.Parse),
        Fails("\"a\\\"b\"", E.Parse),
        Fails("1 2", E.Parse),
        Fails("x +", E.Parse).With("x", 1m),
        Fails("a ==", E.Parse).With("a", 1m),
        Fails("x + = 1", E.Parse).With("x", 1m),
        Fails("f(", E.Parse),
        Fails("a(1", E.Parse),
        Fails("[1, 2", E.Parse),
        Fails("a[0", E.Parse),
        Fails("(1 + 2", E.Parse),
        Fails("1 + 2)", E.Parse),
        Fails("!x", E.Parse).With("x", true),
        Fails("+1", E.Parse),
        Fails("x ? 1 : 2", E.Parse).With("x", true),
        Fails("a & b", E.Parse).With("a", 1m).With("b", 1m),
        Fails("~1", E.Parse),
        Fails("1 = = 2", E.Parse),
        Fails("'a'", E.Parse),
    ];

    /// <summary>
    /// Leaves the error null, which sends the test down its result branch. The kind is checked
    /// beside the display form because the form alone doesn't say which type was produced. Give the
    /// result exactly as displayed, scale included: `1.50 * 2` must be "3.00", since the comparison
    /// is between strings and "3" would not match.
    /// </summary>
    private static ExpressionCase Ok(string text, string result, JsValueKind kind) => new(text, result, kind, null);

    /// <summary>
    /// Leaves result and kind null; the non-null error is what makes the test demand an exception.
    /// Only the kind of error is fixed here, not its wording, so messages can be reworded without
    /// touching the corpus. Variables expected to survive the failure can still be checked by
    /// chaining Leaves.
    /// </summary>
    private static ExpressionCase Fails(string text, JsErrorKind error) => new(text, null, null, error);
}

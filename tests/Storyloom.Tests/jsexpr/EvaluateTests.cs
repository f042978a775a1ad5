/*
 * Checks the results, errors and side effects of evaluating expressions through JsGrammarParser.
 * Each test builds a table of JsValue variables, passes it with the expression text and names the
 * result type it wants. Assignments write into the caller's own values, so every test makes a
 * fresh table. The last test goes further and evaluates one expression from inside another.
 */
using System.Globalization;
using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

public class EvaluateTests
{
    private readonly JsGrammarParser _parser = new(JsOptions.Quiet);

    [Fact]
    public void An_assignment_overwrites_the_callers_object_and_never_adds_or_removes_entries()
    {
        // The reference is kept so that the test can see the assignment change this very object
        // from 2 to 3, not put a new one in the table.
        var x = new JsValue(2m);
        var table = new Dictionary<string, JsValue> { ["x"] = x };

        Assert.Equal(3m, _parser.Evaluate<object>("x = x + 1", table));
        // Assigning to a name missing from the table throws, so the caller must declare every
        // variable beforehand.
        Assert.Throws<JsUndeclaredVariableException>(() => _parser.Evaluate<object>("y = 1", table));

        Assert.Same(x, table["x"]);
        Assert.Equal("3", x.ToString());
        Assert.Equal(["x"], table.Keys);
    }

    [Fact]
    public void A_reference_result_type_takes_the_empty_value_as_null_and_rejects_other_kinds()
    {
        var table = new Dictionary<string, JsValue> { ["e"] = new() };

        Assert.Equal("a", _parser.Evaluate<string>("\"a\"", table));
        Assert.Null(_parser.Evaluate<string>("e", table));
        Assert.Null(_parser.Evaluate<object>("e", table));
        var error = Assert.Throws<JsResultTypeException>(() => _parser.Evaluate<string>("1", table));
        Assert.Contains("the number 1", error.Message);
    }

    [Fact]
    public void Evaluate_array_converts_each_element_to_the_type_asked_for()
    {
        var table = new Dictionary<string, JsValue>();

        // The variable x holds the empty value, which becomes null as an array element just as it
        // does as a single result.
        var withEmpty = new Dictionary<string, JsValue> { ["x"] = new() };
        Assert.Equal(new object?[] { 1m, "a", null }, _parser.EvaluateArray<object>("[1, \"a\", x]", withEmpty));
        Assert.Equal([true, false], _parser.EvaluateArray<bool>("[true, 1 > 2]", table));
        Assert.Equal([1m, 2.50m], _parser.EvaluateArray<decimal>("[1, 2.50]", table));
        // One element of the wrong kind fails the whole call: the number 1 is not turned into
        // true.
        Assert.Throws<JsResultTypeException>(() => _parser.EvaluateArray<bool>("[true, 1]", table));
        Assert.Throws<JsNotAnArrayException>(() => _parser.EvaluateArray<object>("1", table));
    }

    [Fact]
    public void Numbers_are_read_and_written_with_a_point_whatever_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so code that used the current culture would give
        // "2,5" here. The finally block restores the old culture, so that later tests on this
        // thread are not affected.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var table = new Dictionary<string, JsValue> { ["x"] = new(2.5m) };

            // Decimal multiplication keeps the scale, so 2.5 times 2 is 5.0, and comparing text
            // also checks that digit.
            Assert.Equal("5.0", _parser.Evaluate<object>("\"2.5\" * 2", table) is decimal d ? d.ToString(CultureInfo.InvariantCulture) : null);
            Assert.Equal("2.5 €", _parser.Evaluate<string>("x + \" €\"", table));
            Assert.Equal("3.75", new JsValue(3.75m).ToText());
            Assert.Throws<JsFormatException>(() => _parser.Evaluate<object>("\"2,5.0.1\" * 1", table));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_function_may_evaluate_another_expression_and_both_keep_their_own_traces()
    {
        var capture = new TraceCapture();
        var table = new Dictionary<string, JsValue>
        {
            ["inner"] = new((vm, _) => vm.Push(new JsValue(new JsGrammarParser(JsOptions.Quiet).Evaluate<decimal>("2 * 3", new Dictionary<string, JsValue>())))),
        };

        Assert.Equal(7m, capture.Parser.Evaluate<object>("inner() + 1", table));
        Assert.DoesNotContain(capture.Lines, l => l.Contains("2 * 3", StringComparison.Ordinal));
        Assert.Contains("< Walk AdditiveExpressionNode: inner + 1", capture.Lines);
    }
}

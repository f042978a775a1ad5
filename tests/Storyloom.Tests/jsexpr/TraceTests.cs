/*
 * Pins the exact lines an evaluation writes to the trace: first the text itself, then a "+" line
 * as each traced node is built, then "> Walk" and "< Walk" lines as the tree is walked. Building
 * finishes before walking starts and goes from operands to parents, while the walk enters parents
 * first. TraceCapture.Of swallows a JsException, so text that fails to parse can be compared in
 * the same way. Tests about flushing, or about several evaluations in a row, keep their own
 * capture or writer, because its content and flush count add up.
 */
using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

public class TraceTests
{
    [Fact]
    public void One_plus_two_writes_the_evaluate_line_the_construction_lines_then_the_walk_lines()
    {
        // Literals get no "<" line, as they have no operands to return from; only the sum is
        // closed.
        Assert.Equal(
            [
                "Evaluate: 1 + 2",
                "+ LiteralNode: 1",
                "+ LiteralNode: 2",
                "+ AdditiveExpressionNode: 1 + 2",
                "> Walk AdditiveExpressionNode: 1 + 2",
                "> Walk LiteralNode: 1",
                "> Walk LiteralNode: 2",
                "< Walk AdditiveExpressionNode: 1 + 2",
            ],
            TraceCapture.Of("1 + 2"));
    }

    [Fact]
    public void Each_level_folds_after_all_its_operands_are_read()
    {
        // The literal 3 comes before the first product: the level reads 1, 2 and 3, then folds
        // them from the left, and only then is 4 read. Take(8) keeps the first line and the seven
        // construction lines and leaves the walk out.
        Assert.Equal(
            [
                "Evaluate: 1 * 2 * 3 + 4",
                "+ LiteralNode: 1",
                "+ LiteralNode: 2",
                "+ LiteralNode: 3",
                "+ MultiplicativeExpressionNode: 1 * 2",
                "+ MultiplicativeExpressionNode: 1 * 2 * 3",
                "+ LiteralNode: 4",
                "+ AdditiveExpressionNode: 1 * 2 * 3 + 4",
            ],
            TraceCapture.Of("1 * 2 * 3 + 4").Take(8));
    }

    [Fact]
    public void Calls_indexes_arrays_and_assignments_trace_every_node_kind()
    {
        var table = new Dictionary<string, JsValue>
        {
            ["f"] = new(Functions.Args),
            ["x"] = new(1m),
        };

        // For arrays and argument lists the construction line gives the number of elements, while
        // the walk line gives their text: "ArrayLiteralNode: 1" is later "[2]". The member index
        // writes no construction line and shows its class name as its text, which the assignment
        // around it repeats. The function node comes after the literal 0, so it is built only once
        // the index has been read.
        Assert.Equal(
            [
                "Evaluate: x = f(-1, [2])[0]",
                "+ IdentifierExpressionNode: x",
                "+ IdentifierExpressionNode: f",
                "+ LiteralNode: 1",
                "+ UnaryMinusExpressionNode: -1",
                "+ LiteralNode: 2",
                "+ ArrayLiteralNode: 1",
                "+ ArgumentsNode: 2",
                "+ LiteralNode: 0",
                "+ FunctionExpressionNode: f",
                "+ AssignmentExpressionNode: x = MemberIndexExpressionNode",
                "> Walk AssignmentExpressionNode: x = MemberIndexExpressionNode",
                "> Walk IdentifierExpressionNode: x",
                "> Walk MemberIndexExpressionNode: MemberIndexExpressionNode",
                "> Walk FunctionExpressionNode: f",
                "> Walk IdentifierExpressionNode: f",
                "> Walk ArgumentsNode: (-1, [2])",
                "> Walk UnaryMinusExpressionNode: -1",
                "> Walk LiteralNode: 1",
                "< Walk UnaryMinusExpressionNode: -1",
                "> Walk ArrayLiteralNode: [2]",
                "> Walk LiteralNode: 2",
                "< Walk ArrayLiteralNode: [2]",
                "< Walk ArgumentsNode: (-1, [2])",
                "> Walk LiteralNode: 0",
                "< Walk MemberIndexExpressionNode: MemberIndexExpressionNode",
                "< Walk AssignmentExpressionNode: x = MemberIndexExpressionNode",
            ],
            TraceCapture.Of("x = f(-1, [2])[0]", table));
        // Arguments reach a function last first, so index 0 of what f returns is [2] and not -1.
        Assert.Equal("[2]", table["x"].ToString());
    }

    [Theory]
    [InlineData(" + ", "AdditiveExpressionNode", "1")]
    [InlineData(" && ", "LogicalAndExpressionNode", "true")]
    public void A_long_flat_chain_traces_as_its_left_leaning_tree(string op, string nodeClass, string term)
    {
        const int Terms = 300;
        // Gives the text of the node that covers the first count terms; for "+" and a count of 3
        // that is "1 + 1 + 1".
        string Prefix(int count) => string.Join(op, Enumerable.Repeat(term, count));

        List<string> expected = [$"Evaluate: {Prefix(Terms)}"];
        expected.AddRange(Enumerable.Repeat($"+ LiteralNode: {term}", Terms));
        // Range(2, Terms - 1) starts at 2 and yields 299 numbers, up to 300: one node for each
        // operator, the smallest built first.
        expected.AddRange(Enumerable.Range(2, Terms - 1).Select(k => $"+ {nodeClass}: {Prefix(k)}"));
        // The walk goes down the left side, so the nodes open from the longest text to the
        // shortest before any literal is reached.
        expected.AddRange(Enumerable.Range(2, Terms - 1).Reverse().Select(k => $"> Walk {nodeClass}: {Prefix(k)}"));
        expected.Add($"> Walk LiteralNode: {term}");
        // On the way back up each node walks its right literal and closes, now from the shortest
        // text to the longest.
        foreach (var k in Enumerable.Range(2, Terms - 1))
        {
            expected.Add($"> Walk LiteralNode: {term}");
            expected.Add($"< Walk {nodeClass}: {Prefix(k)}");
        }

        Assert.Equal(expected, TraceCapture.Of(Prefix(Terms)));
    }

    [Fact]
    public void Parentheses_leave_no_node_and_the_text_form_drops_them()
    {
        var lines = TraceCapture.Of("(1 + 2) * 3");

        // The printed text equals that of 1 + 2 * 3 without parentheses, so it cannot show the
        // grouping. The walk order does: the product is entered first and the sum directly below
        // it. Index 6 is the first walk line, after the Evaluate line and five construction lines.
        Assert.Contains("+ MultiplicativeExpressionNode: 1 + 2 * 3", lines);
        Assert.Equal("> Walk MultiplicativeExpressionNode: 1 + 2 * 3", lines[6]);
        Assert.Equal("> Walk AdditiveExpressionNode: 1 + 2", lines[7]);
    }

    /// <summary>
    /// The text never parses, so no walk line follows, but a literal built in an abandoned try
    /// stays in the trace.
    /// </summary>
    [Fact]
    public void Nodes_built_in_an_argument_list_that_never_closes_are_traced_for_each_try()
    {
        // The member-index rule tries the argument list, then the function rule tries it again.
        Assert.Equal(
            ["Evaluate: a(1", "+ IdentifierExpressionNode: a", "+ LiteralNode: 1", "+ LiteralNode: 1"],
            TraceCapture.Of("a(1"));
    }

    [Fact]
    public void An_index_that_does_not_close_is_traced_then_read_again_as_an_array_literal()
    {
        // After a, the rules try [1 2] as an index and give up at the 2, which leaves one extra
        // literal 1. Read again, it is an array whose elements need no comma between them. Inner
        // and outer array both have two elements, hence two equal construction lines.
        var lines = TraceCapture.Of("[a [1 2]]", new() { ["a"] = new(1m) });

        Assert.Equal(
            [
                "Evaluate: [a [1 2]]",
                "+ IdentifierExpressionNode: a",
                "+ LiteralNode: 1",
                "+ LiteralNode: 1",
                "+ LiteralNode: 2",
                "+ ArrayLiteralNode: 2",
                "+ ArrayLiteralNode: 2",
                "> Walk ArrayLiteralNode: [a, [1, 2]]",
            ],
            lines.Take(8));
    }

    [Fact]
    public void Nested_unclosed_calls_trace_every_try_again_as_the_rules_read_them()
    {
        // In f(g(1 the inner list is tried by the member-index rule and again by the function rule;
        // the outer list then tries "(1" as parentheses; and the function rule tries the outer list again.
        string[] outerList = ["+ IdentifierExpressionNode: g", "+ LiteralNode: 1", "+ LiteralNode: 1", "+ LiteralNode: 1"];

        // Each reading of the outer list writes g once and the literal 1 three times. With two
        // readings, the Evaluate line and f, which is traced once, that makes ten lines.
        Assert.Equal(
            ["Evaluate: f(g(1", "+ IdentifierExpressionNode: f", .. outerList, .. outerList],
            TraceCapture.Of("f(g(1"));
    }

    [Fact]
    public void Traces_off_write_nothing_and_traces_on_flush_once_per_evaluation_even_when_it_fails()
    {
        var writer = new StringWriter();
        new JsGrammarParser(new JsOptions { Trace = false, TraceWriter = writer }).Evaluate<object>("1 + 2", new Dictionary<string, JsValue>());
        Assert.Equal("", writer.ToString());

        var capture = new TraceCapture();
        // One capture serves all three evaluations, so the count must rise by one each time: after
        // a success, after a failure in the walk (y is undeclared) and after a failure in the
        // parser.
        capture.Parser.Evaluate<object>("[1, 2, 3][1] + 4", new Dictionary<string, JsValue>());
        Assert.Equal(1, capture.Flushes);
        Assert.Throws<JsUndeclaredVariableException>(() => capture.Parser.Evaluate<object>("1 + y", new Dictionary<string, JsValue>()));
        Assert.Equal(2, capture.Flushes);
        Assert.Throws<JsParseException>(() => capture.Parser.Evaluate<object>("1 +", new Dictionary<string, JsValue>()));
        Assert.Equal(3, capture.Flushes);
        // The Evaluate line is written before parsing, so even text that does not parse leaves it.
        Assert.Contains("Evaluate: 1 +", capture.Lines);
    }

    [Fact]
    public void Evaluate_array_writes_its_own_first_line()
    {
        var capture = new TraceCapture();

        capture.Parser.EvaluateArray<object>("[1]", new Dictionary<string, JsValue>());

        Assert.Equal("EvaluateArray: [1]", capture.Lines[0]);
    }

    [Fact]
    public void Dump_stack_writes_the_values_top_first_between_its_frame_lines()
    {
        var capture = new TraceCapture();
        var dumps = new List<string[]>();
        var table = new Dictionary<string, JsValue>
        {
            ["dump"] = new((vm, _) =>
            {
                vm.DumpStack();
                // A function hands back its result by pushing it; without this push the array
                // would lack its third element.
                vm.Push(new JsValue());
            }),
        };

        capture.Parser.Evaluate<object>("[1, \"a\", dump()]", table);

        var lines = capture.Lines;
        var start = Array.IndexOf(lines, "=== [ Dumping Stack: ] === ");
        // While dump() runs, the first two elements of the array are already on the stack, and the
        // function itself has been taken off. The slice holds just the two frame lines and what
        // lies between them, so a further stack value would fail the test.
        Assert.Equal(["=== [ Dumping Stack: ] === ", "\"a\"", "1", "=== [ End of Stack Dump. ] ==="], lines[start..(start + 4)]);
    }

    [Fact]
    public void A_trace_far_longer_than_its_buffer_arrives_whole_in_order_with_one_flush()
    {
        const int terms = 300;
        // The text for n terms has 4n - 3 characters. Over the construction, opening and closing
        // lines of the 299 sums that comes to more than half a million characters, all to arrive
        // with a single flush.
        string Sum(int count) => string.Join(" + ", Enumerable.Repeat("1", count));
        var expected = new List<string> { "Evaluate: " + Sum(terms) };
        expected.AddRange(Enumerable.Repeat("+ LiteralNode: 1", terms));
        expected.AddRange(Enumerable.Range(2, terms - 1).Select(n => "+ AdditiveExpressionNode: " + Sum(n)));
        expected.AddRange(Enumerable.Range(2, terms - 1).Reverse().Select(n => "> Walk AdditiveExpressionNode: " + Sum(n)));
        expected.Add("> Walk LiteralNode: 1");
        for (var n = 2; n <= terms; n++)
        {
            expected.Add("> Walk LiteralNode: 1");
            expected.Add("< Walk AdditiveExpressionNode: " + Sum(n));
        }

        var capture = new TraceCapture();
        capture.Parser.Evaluate<object>(Sum(terms), new Dictionary<string, JsValue>());

        Assert.Equal(expected, capture.Lines);
        Assert.Equal(1, capture.Flushes);
    }

    /// <summary>
    /// The rows end the first evaluation in three ways: in the parser with lists still open,
    /// normally, and in the walk at an undeclared variable.
    /// </summary>
    [Theory]
    [InlineData("f((1 + [2")]
    [InlineData("1 + 2")]
    [InlineData("undeclared + 1")]
    public void An_evaluation_after_another_on_the_same_options_writes_only_its_own_lines(string first)
    {
        var writer = new StringWriter { NewLine = "\n" };
        var parser = new JsGrammarParser(new JsOptions { TraceWriter = writer });
        try
        {
            parser.Evaluate<object>(first, new Dictionary<string, JsValue>());
        }
        catch (JsException)
        {
        }

        // Only the writer's text is cleared; parser and options stay in use. Lines held back from
        // the first evaluation would therefore turn up in the comparison below.
        writer.GetStringBuilder().Clear();
        parser.Evaluate<object>("1 + 2", new Dictionary<string, JsValue>());

        Assert.Equal(string.Join("\n", TraceCapture.Of("1 + 2")) + "\n", writer.ToString());
    }
}

/*
 * Checks how texts are parsed: the shape of the trees, the position and wording of parse errors,
 * and the behaviour on very deep, very long or very repetitive input. Small texts are parsed and
 * compared through a compact rendering of the tree that makes grouping visible. Large ones are
 * generated by repeating a part, and some run on a thread with a small stack, so that recursion
 * growing with the length of the text would show. Nesting and flat chaining are kept apart
 * throughout: nesting has a limit, while a chain of ten thousand links must parse and evaluate.
 */
using System.Runtime.ExceptionServices;
using System.Text;
using Storyloom.JsExpr;
using static Storyloom.JsExpr.JsGrammarParser;

namespace Storyloom.Tests.JsExpr;

public class GrammarTests
{
    /// <summary>
    /// Parentheses leave no node of their own; they show only in which operator ends up inside
    /// which. Chains group to the left, assignment included, so `a = b = 3` assigns b to a first
    /// and then 3 to the result.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", "Additive(1 + Multiplicative(2 * 3))")]
    [InlineData("(1 + 2) * 3", "Multiplicative(Additive(1 + 2) * 3)")]
    [InlineData("a - b - c", "Additive(Additive(a - b) - c)")]
    [InlineData("a = b = 3", "Assignment(Assignment(a = b) = 3)")]
    [InlineData("x<=1", "Relational(x <= 1)")]
    [InlineData("x===1", "Equality(x === 1)")]
    [InlineData("x!==1", "Equality(x !== 1)")]
    [InlineData("x+=1", "Assignment(x += 1)")]
    [InlineData("3 - -2", "Additive(3 - UnaryMinus(2))")]
    [InlineData("- 5", "UnaryMinus(5)")]
    [InlineData("a || b && c == d < e + f * g", "LogicalOr(a || LogicalAnd(b && Equality(c == Relational(d < Additive(e + Multiplicative(f * g))))))")]
    [InlineData("x(1)(2)[0]", "MemberIndex(Function(Function(x, Arguments(1)), Arguments(2))[0])")]
    [InlineData("f()", "Function(f, Arguments())")]
    [InlineData("[1 2, 3,]", "ArrayLiteral(1, 2, 3)")]
    [InlineData("[]", "ArrayLiteral()")]
    [InlineData("(1)[0]", "MemberIndex(1[0])")]
    [InlineData("\"a b\" + true", "Additive(\"a b\" + true)")]
    [InlineData("True + x.true", "Additive(True + x.true)")]
    public void Texts_parse_into_the_trees_of_the_precedence_and_grouping_rules(string text, string shape)
    {
        Assert.Equal(shape, Shape(ParseQuietly(text)));
    }

    /// <summary>
    /// A node's text form drops parentheses, so it can read as a different expression: `(1 + 2) *
    /// 3` prints as `1 + 2 * 3`. A call prints only its callee, and an index prints a fixed name.
    /// </summary>
    [Theory]
    [InlineData("(1 + 2) * 3", "1 + 2 * 3")]
    [InlineData("f(1, [2, \"x\"])", "f")]
    [InlineData("[f(1), -2]", "[f, -2]")]
    [InlineData("a[0] + 1", "MemberIndexExpressionNode + 1")]
    public void Text_forms_follow_the_node_formats_without_parentheses(string text, string form)
    {
        Assert.Equal(form, ParseQuietly(text).ToString());
    }

    [Theory]
    [InlineData("(1 + 2", 1, 7, "\")\"", "(1 + 2")]
    [InlineData("1 +\n  * 2", 2, 3, "a number", "1 +")]
    [InlineData("", 1, 1, "a name", "")]
    [InlineData("12abc", 1, 3, "the end of the text", "12")]
    [InlineData("\"abc", 1, 5, "a closing quote mark", "\"abc")]
    [InlineData("[1,,2]", 1, 4, "\"]\"", "[1,")]
    [InlineData("x = (a = 1)", 1, 8, "\")\"", "x = (a")]
    public void A_parse_error_names_the_line_the_column_what_was_expected_and_what_came_before(
        string text, int line, int column, string expected, string consumed)
    {
        var error = Assert.Throws<JsParseException>(() => ParseQuietly(text));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(expected, error.Expected);
        Assert.Equal(consumed, error.Consumed);
        Assert.Contains($"line {line}, column {column}", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_long_text_before_the_error_is_shortened_from_the_left()
    {
        var error = Assert.Throws<JsParseException>(() => ParseQuietly("alpha + beta + gamma + delta + epsilon +"));

        // The text is 40 characters long; its last 24 are kept behind an ellipsis, even though the
        // cut falls inside a word.
        Assert.Equal("…amma + delta + epsilon +", error.Consumed);
        Assert.Contains("found the end of the text", error.Message);
    }

    /// <summary>
    /// Each builder takes the number of nested levels. "mixed" opens two levels per repeat, hence n
    /// / 2, and so drops the odd level when n is odd.
    /// </summary>
    public static TheoryData<string, Func<int, string>> Nestings => new()
    {
        { "parentheses", n => Repeat("(", n) + "1" + Repeat(")", n) },
        { "brackets", n => Repeat("[", n) + "1" + Repeat("]", n) },
        { "arguments", n => Repeat("f(", n) + "1" + Repeat(")", n) },
        { "mixed", n => Repeat("[(", n / 2) + "1" + Repeat(")]", n / 2) },
        { "every operator level in each parenthesis", n => Repeat("(1 || 1 && 1 == 1 < 1 + 1 * ", n) + "1" + Repeat(")", n) },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void Nesting_up_to_the_limit_parses_and_one_level_more_is_a_parse_error(string kind, Func<int, string> build)
    {
        _ = kind;
        var limit = JsGrammarParser.MaxDepth;
        Assert.NotNull(ParseQuietly(build(limit)));

        // Two levels more rather than one because "mixed" halves its count: with an even limit
        // such as 100, 101 / 2 still gives 50 pairs, which is the text that has just parsed.
        var error = Assert.Throws<JsParseException>(() => ParseQuietly(build(limit + 2)));
        Assert.Contains("nested too deeply", error.Message);
    }

    /// <summary>
    /// Each builder makes a chain of n terms, and the expected value depends on n being 10,000. The
    /// sums of products give 6 - 9,999 * 6 = -59988. The compound assignments add 1 to x, which
    /// starts at 0, 9,999 times. Indexes and calls can go on that long because the table's array
    /// contains itself and its function returns itself.
    /// </summary>
    public static TheoryData<string, Func<int, string>, string> FlatChains => new()
    {
        { "additions", n => "1" + Repeat(" + 1", n - 1), "10000" },
        { "products", n => "1" + Repeat(" * 1", n - 1), "1" },
        { "sums of products", n => "2 * 3" + Repeat(" - 2 * 3", n - 1), "-59988" },
        { "conjunctions", n => "true" + Repeat(" && true", n - 1), "True" },
        { "disjunctions", n => "false" + Repeat(" || false", n - 2) + " || true", "True" },
        { "equalities", n => "1 == 1" + Repeat(" == true", n - 2), "True" },
        { "assignments", n => "x" + Repeat(" = 1", n - 1), "1" },
        { "compound assignments", n => "x" + Repeat(" += 1", n - 1), "9999" },
        { "indexes", n => "a" + Repeat("[0]", n - 1), "[[...]]" },
        { "calls", n => "f" + Repeat("()", n - 1), "<<Function>>" },
    };

    [Theory]
    [MemberData(nameof(FlatChains))]
    public void A_flat_chain_of_ten_thousand_terms_is_not_nesting_and_evaluates_without_deep_recursion(
        string kind, Func<int, string> build, string expected)
    {
        _ = kind;
        var text = build(10_000);
        var result = "";
        var form = "";

        // A walk or a text form that recursed once per link would overflow the small stack.
        OnSmallStack(() =>
        {
            // Both the text form and the evaluation run on the small stack, since each walks the
            // whole tree. The results go out through captured locals and are compared once the
            // thread has ended.
            form = ParseQuietly(text).ToString();
            var plain = new JsGrammarParser(JsOptions.Quiet).Evaluate<object>(text, ChainTable());
            result = JsValue.FromPlain(plain).ToString();
        });

        Assert.Equal(expected, result);
        // Operator chains are built with single spaces and no parentheses, so their text form must
        // equal the source. The other two do not reproduce it: an index gives a fixed name and a
        // call gives its callee. The test for `f(` includes the parenthesis so that the
        // disjunctions, which start with `false`, are not taken for calls.
        Assert.Equal(
            text.StartsWith("a[", StringComparison.Ordinal) ? MemberIndexExpressionNode.TextForm
            : text.StartsWith("f(", StringComparison.Ordinal) ? "f"
            : text,
            form);
    }

    [Fact]
    public void Nesting_that_would_outgrow_a_small_stack_is_a_parse_error_not_a_stack_overflow()
    {
        var n = JsGrammarParser.MaxDepth;
        // This text, at exactly the allowed depth, parses in the nesting test above. The refusal
        // expected here therefore comes from the small stack and not from the count of levels.
        var text = Repeat("(1 || 1 && 1 == 1 < 1 + 1 * ", n) + "1" + Repeat(")", n);

        OnSmallStack(() =>
        {
            var error = Assert.Throws<JsParseException>(() => ParseQuietly(text));
            Assert.Contains("nested too deeply", error.Message);
        });
    }

    [Fact]
    public void Nesting_far_past_the_limit_is_a_parse_error_not_a_stack_overflow()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // parser has to stop before it gets there.
        var error = Assert.Throws<JsParseException>(() => ParseQuietly(Repeat("(", 200_000)));

        Assert.Contains("nested too deeply", error.Message);
    }

    [Fact]
    public void Nested_brackets_that_must_be_read_twice_at_every_level_parse_without_exponential_cost()
    {
        // At each level "[a [" is first tried as an index of a, then read as an array literal.
        var text = Repeat("[a ", 200) + "1 2" + Repeat("]", 200);
        // The outermost array must come out with two elements, a and the nested array. If each
        // level were read afresh for both attempts, the work would double per level, about 2 to
        // the power of 200 in all, and the test would never finish.
        var table = new Dictionary<string, JsValue> { ["a"] = new(1m) };

        var result = new JsGrammarParser(JsOptions.Quiet).Evaluate<object>(text, table);

        Assert.Equal(2, Assert.IsType<JsValue[]>(result).Length);
    }

    [Fact]
    public void Nested_unclosed_calls_fail_promptly_even_with_traces_on()
    {
        Assert.Throws<JsParseException>(() => ParseQuietly(Repeat("f(", 200) + "1"));

        var lines = TraceCapture.Of(Repeat("f(", 200) + "1");
        // The cut line shows that the trace stopped growing, although the parser goes through many
        // attempts on this text.
        Assert.Contains(lines, l => l.StartsWith("... trace cut", StringComparison.Ordinal));
    }

    [Fact]
    public void A_one_megabyte_array_literal_evaluates()
    {
        var text = new StringBuilder("[");
        // Each pass adds four characters to the opening bracket, so the loop runs 2^20 / 4 =
        // 262,144 times, which is the element count asserted below. The last comma stays in, as an
        // array literal may end with one.
        while (text.Length < 1 << 20)
        {
            text.Append("12, ");
        }

        text.Append(']');

        var result = new JsGrammarParser(JsOptions.Quiet).Evaluate<object>(text.ToString(), new Dictionary<string, JsValue>());

        Assert.Equal((1 << 20) / 4, Assert.IsType<JsValue[]>(result).Length);
    }

    /// <summary>
    /// Each repeated part is left unfinished, so the text cannot parse. The first and third make
    /// flat chains that fail only at their very end, while the other two open a new level with each
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData("1 + ")]
    [InlineData("f(")]
    [InlineData("x = ")]
    [InlineData("[a ")]
    public void A_one_megabyte_text_of_repeated_parts_fails_to_parse(string part)
    {
        Assert.Throws<JsParseException>(() => ParseQuietly(Repeat(part, (1 << 20) / part.Length)));
    }

    [Fact]
    public void A_one_megabyte_string_literal_evaluates_to_its_text()
    {
        var inner = new string('x', 1 << 20);

        var result = new JsGrammarParser(JsOptions.Quiet).Evaluate<string>($"\"{inner}\"", new Dictionary<string, JsValue>());

        Assert.Equal(inner, result);
    }

    /// <summary>Runs <paramref name="work"/> on a thread with a 256 KB stack and rethrows what it throws.</summary>
    private static void OnSmallStack(Action work)
    {
        // An exception that leaves a thread unhandled ends the process, so it is captured on the
        // worker and rethrown here with its stack trace. This is also how failed assertions inside
        // the work reach the test runner. Join must come before the check, because only then is
        // the field final and the work's results ready to read.
        ExceptionDispatchInfo? failure = null;
        var worker = new Thread(
            () =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            },
            maxStackSize: 256 * 1024);
        worker.Start();
        worker.Join();
        failure?.Throw();
    }

    /// <summary>x holding 0, an array a whose element is itself, and a function f that gives itself back.</summary>
    private static Dictionary<string, JsValue> ChainTable()
    {
        // Both cycles need two steps. The array is wrapped first and its only element set
        // afterwards, which relies on the value keeping the array it was given. The function
        // starts as an empty value, so that the delegate can capture the object it is then stored
        // in.
        var elements = new JsValue[1];
        var self = new JsValue(elements);
        elements[0] = self;
        var f = new JsValue();
        f.Box((vm, _) => vm.Push(f));
        return new Dictionary<string, JsValue> { ["x"] = new(0m), ["a"] = self, ["f"] = f };
    }

    private static INode ParseQuietly(string text)
    {
        return JsGrammarParser.Parse(text, JsOptions.Quiet);
    }

    /// <summary>
    /// Insert with a count builds the text in one buffer of the final size, which matters for the
    /// megabyte inputs. A count of 0 gives an empty string.
    /// </summary>
    private static string Repeat(string part, int count) => new StringBuilder(part.Length * count).Insert(0, part, count).ToString();

    /// <summary>
    /// Renders a tree with its grouping explicit, which the nodes' own text form does not show. The
    /// single arm for binary nodes covers all the operator levels and takes the level's name from
    /// the node's type. It recurses once per link, so use it on small trees only, not on the flat
    /// chains. A node type without an arm prints its type name and so shows up as a mismatch.
    /// </summary>
    private static string Shape(INode node) => node switch
    {
        LiteralNode literal => literal.Lit,
        IdentifierExpressionNode identifier => identifier.Id,
        UnaryMinusExpressionNode minus => $"UnaryMinus({Shape(minus.Opand)})",
        BinaryExpressionNode binary => $"{Name(binary)}({Shape(binary.Lop)} {binary.Op} {Shape(binary.Rop)})",
        MemberIndexExpressionNode index => $"MemberIndex({Shape(index.Array)}[{Shape(index.Index)}])",
        FunctionExpressionNode call => $"Function({Shape(call.IdentifierNode)}, {Shape(call.ArgumentsNode)})",
        ArgumentsNode arguments => $"Arguments({string.Join(", ", arguments.ArgumentList.Select(Shape))})",
        ArrayLiteralNode array => $"ArrayLiteral({string.Join(", ", array.ElementNodes.Select(Shape))})",
        _ => node.GetType().Name,
    };

    private static string Name(INode node) => node.GetType().Name.Replace("ExpressionNode", "", StringComparison.Ordinal);
}

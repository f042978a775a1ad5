/*
 * Runs the same short expressions through this project's parser, Jint and NCalc, starting each
 * call from the same five variable values. The parser is measured with a reused parser and table
 * and with new ones for each call, and Jint likewise with a reused and a fresh engine. Results are
 * grouped by expression, with the reused parser as the baseline of each group. NCalc takes part
 * only where a translated text exists in the table below.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Storyloom.JsExpr;
using JintEngine = Jint.Engine;
using NCalcOptions = NCalc.ExpressionOptions;

namespace Storyloom.Bench;

/// <summary>
/// Parse and evaluate per call, traces off, of the kind of expressions stories hold, against
/// Jint (one reused engine, and a fresh engine per call) and NCalc where the expression can be
/// written there. Each call first sets the five variables, as the story logic fills a table
/// before every evaluation. Run: dotnet run -c Release --project bench/Storyloom.Bench -- --filter '*ExpressionBench*'
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class ExpressionBench
{
    /// <summary>
    /// The keys must match the texts of Expressions exactly, because they serve both as the filter
    /// and as the lookup. The values are the same expressions with strings in single quotes. The
    /// assignment and the array index have no entry.
    /// </summary>
    private static readonly Dictionary<string, string> NCalcTexts = new()
    {
        ["x > 5"] = "x > 5",
        ["score * 2 + 1"] = "score * 2 + 1",
        ["name == \"Ana\" && seen"] = "name == 'Ana' && seen",
        ["\"Hello \" + name + \"!\""] = "'Hello ' + name + '!'",
    };

    private readonly JsGrammarParser _parser = new(JsOptions.Quiet);
    /// <summary>
    /// The table built in Setup holds these same five objects, so a value set through a field is
    /// the one the parser finds under its name.
    /// </summary>
    private readonly JsValue _x = new(7m);
    private readonly JsValue _score = new(3m);
    private readonly JsValue _name = new("Ana");
    private readonly JsValue _seen = new(true);
    private readonly JsValue _count = new(1m);
    private Dictionary<string, JsValue> _table = [];
    private JintEngine _engine = null!;

    /// <summary>
    /// With x 7, score 3, name Ana, seen true and count 1, the results are true, 7, true, 2, Hello
    /// Ana! and 2.
    /// </summary>
    public static IEnumerable<string> Expressions() =>
        ["x > 5", "score * 2 + 1", "name == \"Ana\" && seen", "count += 1", "\"Hello \" + name + \"!\"", "[1, 2, 3][1]"];

    /// <summary>
    /// Leaves four of the six expressions; a text without an entry would throw at the lookup in
    /// NCalc.
    /// </summary>
    public static IEnumerable<string> NCalcExpressions() => Expressions().Where(NCalcTexts.ContainsKey);

    [GlobalSetup]
    public void Setup()
    {
        _table = new Dictionary<string, JsValue>(StringComparer.Ordinal)
        {
            ["x"] = _x,
            ["score"] = _score,
            ["name"] = _name,
            ["seen"] = _seen,
            ["count"] = _count,
        };
        _engine = new JintEngine();
    }

    [Benchmark(Baseline = true, Description = "Storyloom")]
    [ArgumentsSource(nameof(Expressions))]
    public object? Storyloom(string expression)
    {
        // Puts the starting values back into the objects already in the table, so the table itself
        // need not be rebuilt.
        _x.Box(7m);
        _score.Box(3m);
        _name.Box("Ana");
        _seen.Box(true);
        _count.Box(1m);
        return _parser.Evaluate<object>(expression, _table);
    }

    [Benchmark(Description = "Storyloom, new table")]
    [ArgumentsSource(nameof(Expressions))]
    public object? StoryloomNewTable(string expression)
    {
        // What the story logic does: a new parser and a new table of new values for each evaluation.
        var table = new Dictionary<string, JsValue>(StringComparer.Ordinal)
        {
            ["x"] = new(7m),
            ["score"] = new(3m),
            ["name"] = new("Ana"),
            ["seen"] = new(true),
            ["count"] = new(1m),
        };
        return new JsGrammarParser(JsOptions.Quiet).Evaluate<object>(expression, table);
    }

    [Benchmark(Description = "Jint, reused engine")]
    [ArgumentsSource(nameof(Expressions))]
    public object JintReused(string expression) => Evaluate(_engine, expression);

    /// <summary>
    /// Building the engine is part of each measured call, unlike in the reused case.
    /// </summary>
    [Benchmark(Description = "Jint, fresh engine")]
    [ArgumentsSource(nameof(Expressions))]
    public object JintFresh(string expression) => Evaluate(new JintEngine(), expression);

    /// <summary>
    /// NoCache makes NCalc parse the text again in each call, as the other engines are asked to do.
    /// DecimalAsDefault reads the numbers in the text as decimals, the type of the parameters.
    /// </summary>
    [Benchmark(Description = "NCalc, no cache")]
    [ArgumentsSource(nameof(NCalcExpressions))]
    public object? NCalcNoCache(string expression) =>
        NCalc(expression, NCalcOptions.NoCache | NCalcOptions.DecimalAsDefault);

    [Benchmark(Description = "NCalc, parse cache")]
    [ArgumentsSource(nameof(NCalcExpressions))]
    public object? NCalcCached(string expression) => NCalc(expression, NCalcOptions.DecimalAsDefault);

    private static object Evaluate(JintEngine engine, string expression)
    {
        // The reused engine keeps its globals between calls. After count += 1 the global holds 2,
        // so without this reset the next call would give 3.
        engine.SetValue("x", 7);
        engine.SetValue("score", 3);
        engine.SetValue("name", "Ana");
        engine.SetValue("seen", true);
        engine.SetValue("count", 1);
        return engine.Evaluate(expression);
    }

    private static object? NCalc(string expression, NCalcOptions options)
    {
        // Inside this class the plain name NCalc means this method, so the library's namespace has
        // to be reached through global.
        var compiled = new global::NCalc.Expression(NCalcTexts[expression], options);
        compiled.Parameters["x"] = 7m;
        compiled.Parameters["score"] = 3m;
        compiled.Parameters["name"] = "Ana";
        compiled.Parameters["seen"] = true;
        compiled.Parameters["count"] = 1m;
        return compiled.Evaluate();
    }
}

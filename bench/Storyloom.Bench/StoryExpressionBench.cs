using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Storyloom.JsExpr;
using Storyloom.Logic;
using JintEngine = Jint.Engine;
using NCalcOptions = NCalc.ExpressionOptions;

namespace Storyloom.Bench;

/// <summary>
/// The story logic's own evaluation entry (what the episode screen's EvalExpression forwards to),
/// on the variable tables of the largest shipped episode (eight globals, two locals), with its
/// commonest expressions: the whole path of the app, the table built from the episode, written back
/// and logged. Traces off, and traces on into a buffered writer over a null stream the way the window
/// writes them to standard output, so the cost of producing the trace text is measured and not the
/// terminal's. Side by side: one reused Jint engine and NCalc, each given the ten variables per call.
/// The "Breakdown" category splits the language's share from the logic's (--anyCategories Breakdown).
/// Run: dotnet run -c Release --project bench/Storyloom.Bench -- --filter '*StoryExpressionBench*'
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class StoryExpressionBench
{
    private static readonly Dictionary<string, string> NCalcTexts = new()
    {
        ["trust >= 3"] = "trust >= 3",
        ["name + \"\" == \"\""] = "name + '' == ''",
        ["crew == \"Odile\""] = "crew == 'Odile'",
        ["hasKey"] = "hasKey",
        ["name"] = "name",
    };

    private readonly StoryLogic _quiet = new() { CarriesOver = false, expressionOptions = JsOptions.Quiet };
    private StoryLogic _traced = null!;
    private Episode _episode = null!;
    private JintEngine _engine = null!;
    private JsOptions _tracedOptions = null!;
    private Dictionary<string, JsValue> _table = [];

    public static IEnumerable<string> Expressions() =>
        ["trust >= 3", "trust += 1", "name + \"\" == \"\"", "crew == \"Odile\"", "hasKey", "name"];

    public static IEnumerable<string> NCalcExpressions() => Expressions().Where(NCalcTexts.ContainsKey);

    [GlobalSetup]
    public void Setup()
    {
        // The window's trace writer: a synchronised 32 KB buffered UTF-8 writer, here over nothing.
        var sink = TextWriter.Synchronized(new StreamWriter(Stream.Null, new UTF8Encoding(false), 1 << 15) { AutoFlush = false });
        _tracedOptions = new JsOptions { TraceWriter = sink };
        _traced = new StoryLogic { CarriesOver = false, expressionOptions = _tracedOptions };
        _episode = new Episode();
        _quiet.AddGlobalVariable(
        [
            new("name", Variables.VariableType.String), new("trust", Variables.VariableType.Int),
            new("clues", Variables.VariableType.Int), new("hasKey", Variables.VariableType.Bool),
            new("musicBox", Variables.VariableType.Bool), new("toldHarbour", Variables.VariableType.Bool),
            new("crew", Variables.VariableType.String), new("julesDeed", Variables.VariableType.Bool),
        ], _episode);
        _quiet.AddLocalVariable([new("late", Variables.VariableType.Bool), new("notes", Variables.VariableType.Int)], _episode);
        _episode.D_Global_Current["name"].valueString = "Lou";
        _episode.D_Global_Current["crew"].valueString = "Iris";
        _episode.D_Global_Current["trust"].valueInt = 2;
        _episode.D_Global_Current["hasKey"].valueBool = true;
        _engine = new JintEngine();
        _table = new Dictionary<string, JsValue>(StringComparer.Ordinal);
        StoryVariables.ToJsValue(_table, _episode.D_Global_Current);
        StoryVariables.ToJsValue(_table, _episode.D_Local_Current);
    }

    // Assignments keep counting up across calls; the values stay far from overflow in any run.
    [Benchmark(Baseline = true, Description = "StoryLogic, traces off")]
    [ArgumentsSource(nameof(Expressions))]
    public object? StoryLogicQuiet(string expression) => _quiet.EvalExpression<object>(_episode, expression);

    [Benchmark(Description = "StoryLogic, traces on")]
    [ArgumentsSource(nameof(Expressions))]
    public object? StoryLogicTraced(string expression) => _traced.EvalExpression<object>(_episode, expression);

    // Where the time goes: the language alone on a table kept as it is, and the parse alone.
    [Benchmark(Description = "language only, traces off")]
    [BenchmarkCategory("Breakdown")]
    [ArgumentsSource(nameof(Expressions))]
    public object? LanguageQuiet(string expression) => new JsGrammarParser(JsOptions.Quiet).Evaluate<object>(expression, _table);

    [Benchmark(Description = "language only, traces on")]
    [BenchmarkCategory("Breakdown")]
    [ArgumentsSource(nameof(Expressions))]
    public object? LanguageTraced(string expression) => new JsGrammarParser(_tracedOptions).Evaluate<object>(expression, _table);

    [Benchmark(Description = "parse only, traces off")]
    [BenchmarkCategory("Breakdown")]
    [ArgumentsSource(nameof(Expressions))]
    public INode ParseQuiet(string expression) => JsGrammarParser.Parse(expression, JsOptions.Quiet);

    [Benchmark(Description = "parse only, traces on")]
    [BenchmarkCategory("Breakdown")]
    [ArgumentsSource(nameof(Expressions))]
    public INode ParseTraced(string expression) => JsGrammarParser.Parse(expression, _tracedOptions);

    [Benchmark(Description = "Jint, reused engine")]
    [ArgumentsSource(nameof(Expressions))]
    public object JintReused(string expression)
    {
        SetJint(_episode.D_Global_Current);
        SetJint(_episode.D_Local_Current);
        return _engine.Evaluate(expression);
    }

    [Benchmark(Description = "NCalc, no cache")]
    [ArgumentsSource(nameof(NCalcExpressions))]
    public object? NCalcNoCache(string expression)
    {
        var compiled = new NCalc.Expression(NCalcTexts[expression], NCalcOptions.NoCache | NCalcOptions.DecimalAsDefault);
        SetNCalc(compiled, _episode.D_Global_Current);
        SetNCalc(compiled, _episode.D_Local_Current);
        return compiled.Evaluate();
    }

    private void SetJint(OrderedDictionary<string, Var> table)
    {
        foreach (var variable in table.Values)
        {
            switch (variable.type)
            {
                case Variables.VariableType.Int:
                    _engine.SetValue(variable.name, variable.valueInt);
                    break;
                case Variables.VariableType.Bool:
                    _engine.SetValue(variable.name, variable.valueBool);
                    break;
                default:
                    _engine.SetValue(variable.name, variable.valueString);
                    break;
            }
        }
    }

    private static void SetNCalc(NCalc.Expression compiled, OrderedDictionary<string, Var> table)
    {
        foreach (var variable in table.Values)
        {
            compiled.Parameters[variable.name] = variable.type switch
            {
                Variables.VariableType.Int => (decimal)variable.valueInt,
                Variables.VariableType.Bool => variable.valueBool,
                _ => variable.valueString,
            };
        }
    }
}

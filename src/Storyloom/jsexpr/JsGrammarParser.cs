namespace Storyloom.JsExpr;

/// <summary>
/// The grammar of the expression language and its evaluation. An instance holds no state (only
/// its options), so a caller may make one per evaluation. Each evaluation parses the text into a
/// syntax tree, walks the tree with a <see cref="JsListener"/> driving a new <see cref="JsVm"/> on the
/// caller's variable table, and reads the result from the top of the machine's stack. Nothing is
/// caught: every failure reaches the caller as a <see cref="JsException"/>, and assignments made
/// before it stay in the table.
/// </summary>
public sealed partial class JsGrammarParser : IJsParser
{
    /// <summary>
    /// The deepest nesting of brackets and parentheses (array literals, indexes, argument lists)
    /// an expression may have. A chain of operators is not nesting: it may be as long as the text.
    /// </summary>
    public const int MaxDepth = 256;

    private readonly JsOptions? _options;

    /// <summary>A parser with <see cref="JsOptions.Default"/>, read at each evaluation.</summary>
    public JsGrammarParser()
    {
    }

    public JsGrammarParser(JsOptions options)
    {
        _options = options;
    }

    private JsOptions Options => _options ?? JsOptions.Default;

    /// <summary>
    /// The syntax tree of <paramref name="text"/> by the top rule, which must match the whole text.
    /// Nodes write their construction traces as the default options say.
    /// </summary>
    public static INode Parse(string text) => Parse(text, JsOptions.Default);

    /// <summary>The syntax tree of <paramref name="text"/>, its construction traced as <paramref name="options"/> say.</summary>
    public static INode Parse(string text, JsOptions options)
    {
        ArgumentNullException.ThrowIfNull(text);
        var tracer = options.CreateTracer();
        try
        {
            return new Grammar(text, tracer).Expression();
        }
        finally
        {
            tracer?.Flush();
            options.Recycle(tracer);
        }
    }

    public T Evaluate<T>(string str, IDictionary<string, JsValue> env)
    {
        ArgumentNullException.ThrowIfNull(str);
        var options = Options;
        var tracer = options.CreateTracer();
        try
        {
            tracer?.Line("Evaluate: ", str);
            return ConvertResult<T>(Run(str, env, tracer).LastValue, str);
        }
        finally
        {
            tracer?.Flush();
            options.Recycle(tracer);
        }
    }

    public T[] EvaluateArray<T>(string str, IDictionary<string, JsValue> env)
    {
        ArgumentNullException.ThrowIfNull(str);
        var options = Options;
        var tracer = options.CreateTracer();
        try
        {
            tracer?.Line("EvaluateArray: ", str);
            var plain = Run(str, env, tracer).GetLastResultArray();
            var result = new T[plain.Length];
            for (var i = 0; i < plain.Length; i++)
            {
                result[i] = ConvertResult<T>(JsValue.FromPlain(plain[i]), str);
            }

            return result;
        }
        finally
        {
            tracer?.Flush();
            options.Recycle(tracer);
        }
    }

    /// <summary>Parses and walks; the machine, the listener and the tree all carry this evaluation's tracer.</summary>
    private static JsListener Run(string str, IDictionary<string, JsValue> env, JsTracer? tracer)
    {
        var listener = new JsListener(new JsVm(env, tracer));
        new Grammar(str, tracer).Expression().Walk(listener);
        return listener;
    }

    /// <summary>
    /// A boolean must be a boolean; a reference type takes the empty value as null and anything else
    /// only of its own type; object takes every plain value.
    /// </summary>
    private static T ConvertResult<T>(JsValue value, string str)
    {
        var plain = value.Unbox();
        if (plain is T result)
        {
            return result;
        }

        if (plain is null && default(T) is null)
        {
            return default!;
        }

        throw new JsResultTypeException($"The expression \"{Shorten(str)}\" gives {value.Describe()}, not {TypeName(typeof(T))}.");
    }

    private static string TypeName(Type type) =>
        type == typeof(bool) ? "a boolean"
        : type == typeof(string) ? "a text"
        : type == typeof(decimal) ? "a number"
        : type == typeof(JsValue[]) ? "an array"
        : $"a {type.Name}";

    private static string Shorten(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "…");
}

using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

/// <summary>
/// One expression of the corpus: its text, the variables it runs against, and either the display
/// text and kind of its result or the kind of error it raises, with the variables it leaves.
/// Variables are plain values (decimal, string, bool, null, object?[] for an array, a function),
/// made into fresh objects for every run because evaluations overwrite them.
/// </summary>
public sealed record ExpressionCase(string Text, string? Result, JsValueKind? Kind, JsErrorKind? Error)
{
    public (string Name, object? Plain)[] Vars { get; init; } = [];

    public bool AsBool { get; init; }

    public (string Name, string Display)[] After { get; init; } = [];

    public ExpressionCase With(string name, object? plain) => this with { Vars = [.. Vars, (name, plain)] };

    public ExpressionCase AsBoolean() => this with { AsBool = true };

    public ExpressionCase Leaves(string name, string display) => this with { After = [.. After, (name, display)] };

    /// <summary>Whether every variable can be written as a JSON literal on the command line.</summary>
    public bool FitsCommandLine => Vars.All(v => v.Plain is null or decimal or string or bool);

    public string Id =>
        Text
        + (Vars.Length == 0 ? "" : $"  [{string.Join(", ", Vars.Select(v => $"{v.Name}={Show(v.Plain)}"))}]")
        + (AsBool ? "  as bool" : "");

    public Dictionary<string, JsValue> MakeTable()
    {
        var table = new Dictionary<string, JsValue>(StringComparer.Ordinal);
        foreach (var (name, plain) in Vars)
        {
            table[name] = Make(plain);
        }

        return table;
    }

    private static JsValue Make(object? plain) => plain switch
    {
        object?[] elements => new JsValue(elements.Select(Make).ToArray()),
        _ => JsValue.FromPlain(plain),
    };

    private static string Show(object? plain) => plain switch
    {
        null => "null",
        string s => $"\"{s}\"",
        object?[] a => $"[{string.Join(", ", a.Select(Show))}]",
        Delegate => "fn",
        _ => Convert.ToString(plain, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}

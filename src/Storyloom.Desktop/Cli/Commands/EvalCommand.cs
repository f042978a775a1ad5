/*
 * Evaluates one expression and reports the outcome as a single JSON object, whether or not it
 * succeeded. The --var tokens become values while the command line is being parsed, so a malformed
 * one stops the command before Run is reached. Run puts them in a table, passes it to the grammar
 * parser with the expression, and keeps either the result or the language's exception. Report then
 * reads that same table, so it shows the variables as the evaluation left them. The JSON is
 * assembled by hand, and Quote does the escaping of its strings.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Storyloom.JsExpr;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom eval [--var NAME=VALUE]... [--as object|bool] [--trace] [--] EXPRESSION`: evaluates one
/// expression against a variable table and prints one JSON object on the last line of output:
/// the result's display text and kind, every variable's display text afterwards, and the error.
/// </summary>
internal static class EvalCommand
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        // The option may be repeated, but each --var takes one value, so an EXPRESSION that
        // follows is not swallowed as another variable. ParseVariables receives the tokens of all
        // the repetitions together.
        var variables = new Option<Variable[]>("--var")
        {
            Description = "A variable of the table: NAME=VALUE, VALUE a JSON literal such as 2.50, \"Ana\", true or null (repeatable)",
            HelpName = "NAME=VALUE",
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = ParseVariables,
            DefaultValueFactory = _ => [],
        };
        var resultType = new Option<string>("--as")
        {
            Description = "The result type asked for: the general object type, or boolean as conditions use",
            HelpName = "object|bool",
            DefaultValueFactory = _ => "object",
        };
        // Other words are refused at parsing, so the comparison with "bool" below leaves "object"
        // as the only alternative.
        resultType.AcceptOnlyFromAmong("object", "bool");
        var trace = new Option<bool>("--trace") { Description = "Write the language's trace lines before the JSON line" };
        var expression = new Argument<string>("EXPRESSION")
        {
            Description = "The expression text; put -- before it when it begins with a minus sign",
        };

        var command = new Command("eval", "Evaluate one expression against variables and print the result as JSON");
        command.Options.Add(variables);
        command.Options.Add(resultType);
        command.Options.Add(trace);
        command.Arguments.Add(expression);
        command.SetAction(result => Run(
            result.GetValue(expression)!,
            result.GetValue(variables) ?? [],
            result.GetValue(resultType) == "bool",
            result.GetValue(trace),
            result.InvocationConfiguration.Output));
        return command;
    }

    private static int Run(string text, Variable[] variables, bool asBool, bool trace, TextWriter output)
    {
        var table = new Dictionary<string, JsValue>(StringComparer.Ordinal);
        foreach (var variable in variables)
        {
            // ParseVariables has already refused repeated names, so nothing is overwritten here.
            table[variable.Name] = variable.Value;
        }

        // The console writer flushes every write; the language's own standard output writer buffers
        // the trace and flushes it when the evaluation ends, before the JSON line is written.
        var options = trace
            ? new JsOptions { TraceWriter = ReferenceEquals(output, Console.Out) ? null : output }
            : JsOptions.Quiet;
        var parser = new JsGrammarParser(options);

        JsValue? result = null;
        JsException? error = null;
        try
        {
            // The type argument tells the parser which result is asked for. FromPlain brings both
            // cases back to a JsValue, so Report handles one form.
            result = JsValue.FromPlain(asBool ? parser.Evaluate<bool>(text, table) : parser.Evaluate<object>(text, table));
        }
        catch (JsException e)
        {
            // Only the language's own errors become part of the report; any other exception leaves
            // the method without a JSON line.
            error = e;
        }

        output.WriteLine(Report(result, variables, table, error));
        return error is null ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// On failure result is null, so "result" and "kind" are both null and "error" holds an object,
    /// while the variables are still listed. On success "error" is null.
    /// </summary>
    private static string Report(JsValue? result, Variable[] variables, Dictionary<string, JsValue> table, JsException? error)
    {
        var json = new StringBuilder("{\"result\": ");
        json.Append(Quote(result?.ToString()));
        json.Append(", \"kind\": ").Append(Quote(result is null ? null : KindName(result.Kind)));
        json.Append(", \"variables\": {");
        // Going through the array and not the table keeps the command-line order and limits the
        // report to the names given with --var. The values come from the table, as they may have
        // changed.
        for (var i = 0; i < variables.Length; i++)
        {
            var name = variables[i].Name;
            json.Append(i == 0 ? "" : ", ").Append(Quote(name)).Append(": ").Append(Quote(table[name].ToString()));
        }

        json.Append("}, \"error\": ");
        if (error is null)
        {
            json.Append("null");
        }
        else
        {
            json.Append("{\"kind\": ").Append(Quote(ErrorKindName(error.Kind)));
            json.Append(", \"message\": ").Append(Quote(error.Message)).Append('}');
        }

        return json.Append('}').ToString();
    }

    /// <summary>
    /// The fallback covers the empty value, and would also cover a kind added later without an arm
    /// here.
    /// </summary>
    private static string KindName(JsValueKind kind) => kind switch
    {
        JsValueKind.Number => "number",
        JsValueKind.Text => "text",
        JsValueKind.Boolean => "boolean",
        JsValueKind.Array => "array",
        JsValueKind.Function => "function",
        _ => "empty",
    };

    /// <summary>
    /// These words are output that scripts may match on. A kind without its own arm is reported as
    /// "result-type".
    /// </summary>
    private static string ErrorKindName(JsErrorKind kind) => kind switch
    {
        JsErrorKind.Parse => "parse",
        JsErrorKind.Format => "format",
        JsErrorKind.InvalidConversion => "invalid-conversion",
        JsErrorKind.Overflow => "overflow",
        JsErrorKind.DivisionByZero => "division-by-zero",
        JsErrorKind.IndexOutOfRange => "index-out-of-range",
        JsErrorKind.NotAnArray => "not-an-array",
        JsErrorKind.StackEmpty => "stack-empty",
        JsErrorKind.UndeclaredVariable => "undeclared-variable",
        _ => "result-type",
    };

    /// <summary>
    /// A null gives the bare word null, while the text null gives "null" in quotes, so the two stay
    /// distinct in the output.
    /// </summary>
    private static string Quote(string? text) =>
        text is null ? "null" : string.Concat("\"", JsonEncodedText.Encode(text, Encoder).ToString(), "\"");

    /// <summary>Each --var token as NAME=VALUE; a malformed one is a command-line error naming the token.</summary>
    private static Variable[] ParseVariables(ArgumentResult result)
    {
        var parsed = new List<Variable>();
        // Names are compared ordinally, like the keys of Run's table, so a and A are two
        // variables.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in result.Tokens)
        {
            if (!TryParseVariable(token.Value, out var variable, out var problem))
            {
                // Carrying on after an error lets one run report every bad token. The added error
                // keeps the command's action from running, so the shortened array is not
                // evaluated.
                result.AddError($"--var {token.Value}: {problem}");
                continue;
            }

            if (!seen.Add(variable.Name))
            {
                result.AddError($"--var {token.Value}: the variable {variable.Name} is given more than once.");
                continue;
            }

            parsed.Add(variable);
        }

        return [.. parsed];
    }

    /// <summary>One NAME=VALUE token, VALUE a JSON literal (also the values of `preview --var`).</summary>
    internal static bool TryParseVariable(string token, out Variable variable, out string problem)
    {
        // On failure this default stays, with a null Name, so callers may use the variable only
        // when the method returns true.
        variable = default;
        // The first equals sign splits the token, so later ones belong to the value: s="a=b" gives
        // the name s and the text a=b.
        var equals = token.IndexOf('=');
        if (equals < 0)
        {
            problem = "expected NAME=VALUE.";
            return false;
        }

        var name = token[..equals];
        // The length test is needed because All is true for an empty name. Letters and digits are
        // Unicode ones and a digit may come first: é1 and a.b pass, a-b does not.
        if (name.Length == 0 || !name.All(c => char.IsLetter(c) || char.IsDigit(c) || c is '_' or '.'))
        {
            problem = "a NAME is made of letters, digits, \"_\" and \".\".";
            return false;
        }

        if (!TryParseLiteral(token[(equals + 1)..], out var value, out problem))
        {
            return false;
        }

        variable = new Variable(name, value);
        return true;
    }

    /// <summary>A JSON number (its scale kept as written), string, true, false, or null for the empty value.</summary>
    private static bool TryParseLiteral(string text, out JsValue value, out string problem)
    {
        // This is the empty value, which the null case below returns unchanged. The general
        // message is set up front as well and stays set on success, so problem means something
        // only when the result is false.
        value = new JsValue();
        problem = "the VALUE must be a JSON literal: a number such as 2.50, a string such as \"Ana\" (quoted for the shell), true, false or null.";
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        try
        {
            // Empty text, as in NAME=, makes the reader throw a JsonException, which is caught
            // below and reported with the general message.
            if (!reader.Read())
            {
                return false;
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    // The number is taken as written and not through a double, so 2.50 keeps its
                    // two decimals. The Float style also accepts JSON exponents: 1e3 becomes 1000,
                    // while 1e40 is too large for a decimal and gets its own message.
                    var digits = Encoding.UTF8.GetString(reader.ValueSpan);
                    if (!decimal.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                    {
                        problem = $"the number {digits} is outside the decimal range.";
                        return false;
                    }

                    value = new JsValue(number);
                    break;
                case JsonTokenType.String:
                    value = new JsValue(reader.GetString());
                    break;
                case JsonTokenType.True:
                case JsonTokenType.False:
                    value = new JsValue(reader.GetBoolean());
                    break;
                case JsonTokenType.Null:
                    break;
                default:
                    // The start of an object or array ends up here, since only single values are
                    // accepted.
                    return false;
            }

            // Nothing but white space may follow the value. For 1 2 this second read throws a
            // JsonException, so the token is refused although value has already been set.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // The reader's string decoding refuses an escape that is half of a surrogate pair.
            problem = "the string holds a \\u escape of half a surrogate pair (such as \\ud800), which is no character.";
            return false;
        }
    }

    internal readonly record struct Variable(string Name, JsValue Value);
}

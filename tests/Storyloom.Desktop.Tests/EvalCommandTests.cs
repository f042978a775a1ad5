/*
 * Checks the eval command by running StoryloomCli.Run in process and reading the JSON report it
 * prints as its last output line. The shared expression corpus supplies most of the cases: each
 * one's variables are turned into --var options, and the report must match the result or error the
 * corpus expects. The remaining tests pin down the exact output format, the trace lines and the
 * command-line errors. They tell apart two failures: exit code 1 for an expression that fails, and
 * ExitCodes.Usage for arguments that are malformed.
 */
using System.Globalization;
using System.Text.Json;
using Storyloom.Desktop.Cli;
using Storyloom.JsExpr;
using Storyloom.Tests.JsExpr;

namespace Storyloom.Desktop.Tests;

public class EvalCommandTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so cases that share an id are grouped first and only
    /// the first of each group is kept. Cases that do not fit on a command line are filtered out
    /// before that.
    /// </summary>
    private static readonly Dictionary<string, ExpressionCase> CommandLineCases = ExpressionCorpus.Cases
        .Where(c => c.FitsCommandLine)
        .GroupBy(c => c.Id)
        .ToDictionary(g => g.Key, g => g.First());

    /// <summary>
    /// The theory receives only the id and looks the case up again, which keeps its data to plain
    /// strings and gives each case a readable test name.
    /// </summary>
    public static TheoryData<string> CaseIds => [.. CommandLineCases.Keys];

    [Theory]
    [MemberData(nameof(CaseIds))]
    public void Eval_reports_the_corpus_result_or_error_and_the_variables_afterwards(string id)
    {
        var @case = CommandLineCases[id];
        List<string> args = ["eval"];
        foreach (var (name, plain) in @case.Vars)
        {
            args.AddRange(["--var", $"{name}={Literal(plain)}"]);
        }

        if (@case.AsBool)
        {
            args.AddRange(["--as", "bool"]);
        }

        // The "--" ends the options, so an expression that starts with a minus sign is not taken
        // for one.
        args.AddRange(["--", @case.Text]);

        var (code, lines, _) = Run([.. args]);

        // The report is the last line, since trace lines, when asked for, come before it.
        var report = JsonDocument.Parse(lines[^1]).RootElement;
        if (@case.Error is { } error)
        {
            Assert.Equal(1, code);
            // On an error the result and kind properties must still be there, holding null;
            // GetProperty throws if one is left out.
            Assert.Equal(JsonValueKind.Null, report.GetProperty("result").ValueKind);
            Assert.Equal(JsonValueKind.Null, report.GetProperty("kind").ValueKind);
            Assert.Equal(ErrorKindName(error), report.GetProperty("error").GetProperty("kind").GetString());
            Assert.NotEmpty(report.GetProperty("error").GetProperty("message").GetString()!);
        }
        else
        {
            Assert.Equal(0, code);
            Assert.Equal(@case.Result, report.GetProperty("result").GetString());
            Assert.Equal(@case.Kind!.Value.ToString().ToLowerInvariant(), report.GetProperty("kind").GetString());
            Assert.Equal(JsonValueKind.Null, report.GetProperty("error").ValueKind);
        }

        var variables = report.GetProperty("variables");
        // The comparison is ordered: the report must list exactly the given variables, in the
        // order of the --var options, whether or not the expression failed.
        Assert.Equal(@case.Vars.Select(v => v.Name), variables.EnumerateObject().Select(p => p.Name));
        foreach (var (name, display) in @case.After)
        {
            Assert.Equal(display, variables.GetProperty(name).GetString());
        }
    }

    [Fact]
    public void Eval_prints_one_json_line_in_the_documented_shape()
    {
        // The three variables cover a number, a string and null. Decimals keep their scale, so
        // 2.50 * 2 is 5.00 and not 5; the string is shown with its quotes, and null is shown as an
        // empty string.
        var (code, lines, error) = Run(["eval", "--var", "x=2.50", "--var", "name=\"Ana\"", "--var", "e=null", "x = x * 2"]);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(
            ["{\"result\": \"5.00\", \"kind\": \"number\", \"variables\": {\"x\": \"5.00\", \"name\": \"\\\"Ana\\\"\", \"e\": \"\"}, \"error\": null}"],
            lines);
    }

    [Fact]
    public void Eval_with_trace_writes_the_trace_lines_before_the_json_line()
    {
        var (code, lines, _) = Run(["eval", "--trace", "1 + 2"]);

        Assert.Equal(0, code);
        // Eight trace lines and then the JSON line, which is why the report is at index 8.
        Assert.Equal(9, lines.Length);
        Assert.Equal("Evaluate: 1 + 2", lines[0]);
        Assert.Equal("< Walk AdditiveExpressionNode: 1 + 2", lines[7]);
        Assert.StartsWith("{\"result\": \"3\"", lines[8], StringComparison.Ordinal);
    }

    [Fact]
    public void Eval_reports_an_error_with_its_kind_and_message_and_exit_code_1()
    {
        // The assignment of 5 to a has already happened when the undeclared b is reached. The
        // report therefore shows a as 5, not the 1 it started with: an error does not roll
        // variables back.
        var (code, lines, _) = Run(["eval", "--var", "a=1", "--", "a = 5 = b"]);

        Assert.Equal(1, code);
        var report = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("undeclared-variable", report.GetProperty("error").GetProperty("kind").GetString());
        Assert.Contains("\"b\"", report.GetProperty("error").GetProperty("message").GetString());
        Assert.Equal("5", report.GetProperty("variables").GetProperty("a").GetString());
    }

    /// <summary>
    /// The cases cover a missing "=", values that are not a single plain JSON literal (bare text,
    /// nothing, an array, two values), a number too large for decimal, and names that are empty or
    /// contain a space.
    /// </summary>
    [Theory]
    [InlineData("x", "NAME=VALUE")]
    [InlineData("x=Ana", "JSON literal")]
    [InlineData("x=", "JSON literal")]
    [InlineData("x=[1]", "JSON literal")]
    [InlineData("x=1 2", "JSON literal")]
    [InlineData("x=1e999", "outside the decimal range")]
    [InlineData("=1", "NAME is made of")]
    [InlineData("a b=1", "NAME is made of")]
    public void A_malformed_var_is_a_command_line_error_with_exit_code_2(string variable, string message)
    {
        var (code, lines, error) = Run(["eval", "--var", variable, "1"]);

        Assert.Equal(ExitCodes.Usage, code);
        // Nothing may reach the output, so a script reading it never mistakes a usage error for a
        // report.
        Assert.Empty(lines);
        Assert.Contains($"--var {variable}", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_variable_given_twice_is_a_command_line_error()
    {
        var (code, _, error) = Run(["eval", "--var", "x=1", "--var", "x=2", "x"]);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("more than once", error);
    }

    /// <summary>
    /// The first case gives --as a value other than the bool used above; the second gives a
    /// variable but no expression.
    /// </summary>
    [Theory]
    [InlineData("--as", "number", "1")]
    [InlineData("--var", "x=1")]
    public void Other_malformed_command_lines_exit_with_code_2(params string[] args)
    {
        Assert.Equal(ExitCodes.Usage, Run(["eval", .. args]).Code);
    }

    private static (int Code, string[] Lines, string Error) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoryloomCli.Run(args, output, error);
        // Empty entries are removed so that the final line break does not add an empty last line,
        // which would break the lookups through lines[^1].
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Writes a corpus value as the JSON literal --var expects. Decimals use the invariant culture
    /// so that the separator is a point on every machine, and strings are serialized to get their
    /// quotes and escapes. Other types throw, which shows up a corpus case wrongly marked as
    /// fitting the command line.
    /// </summary>
    private static string Literal(object? plain) => plain switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        decimal d => d.ToString(CultureInfo.InvariantCulture),
        string s => JsonSerializer.Serialize(s),
        _ => throw new ArgumentException("not a command-line literal", nameof(plain)),
    };

    /// <summary>
    /// Error kinds of several words are hyphenated in the report, so they are spelled out here. The
    /// default only lowercases, so a new kind of several words needs its own entry.
    /// </summary>
    private static string ErrorKindName(JsErrorKind kind) => kind switch
    {
        JsErrorKind.InvalidConversion => "invalid-conversion",
        JsErrorKind.DivisionByZero => "division-by-zero",
        JsErrorKind.IndexOutOfRange => "index-out-of-range",
        JsErrorKind.NotAnArray => "not-an-array",
        JsErrorKind.StackEmpty => "stack-empty",
        JsErrorKind.UndeclaredVariable => "undeclared-variable",
        JsErrorKind.ResultType => "result-type",
        _ => kind.ToString().ToLowerInvariant(),
    };
}

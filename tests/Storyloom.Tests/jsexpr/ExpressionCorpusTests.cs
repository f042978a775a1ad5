/*
 * Runs the expression corpus through the evaluation API, one theory case per entry. The cases are
 * indexed by Id once, the theory is fed only the Ids, and the test method looks its case up again,
 * evaluates it against a table made for that run, and compares the value or the error. A second
 * test compares the size of the index with the length of the corpus, so an entry dropped as a
 * duplicate cannot go unnoticed.
 */
using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

public class ExpressionCorpusTests
{
    private static readonly Dictionary<string, ExpressionCase> ById = Index(ExpressionCorpus.Cases);

    /// <summary>
    /// Hands xUnit plain strings, which it can serialize, so it can list and run the cases one by
    /// one.
    /// </summary>
    public static TheoryData<string> CaseIds => [.. ById.Keys];

    [Theory]
    [MemberData(nameof(CaseIds))]
    public void Every_corpus_expression_gives_its_result_or_its_error(string id)
    {
        var @case = ById[id];
        // Kept in a local because assignments overwrite the values inside it, and the last loop
        // reads them back.
        var table = @case.MakeTable();
        var parser = new JsGrammarParser(JsOptions.Quiet);

        object? plain = null;
        JsException? error = null;
        try
        {
            // The type argument is part of what is tested: with bool, a result that is not a
            // boolean must raise a ResultType error, while object accepts a value of whatever
            // kind. Only a JsException is caught, so another exception escapes and fails the test
            // even where an error is expected.
            plain = @case.AsBool ? parser.Evaluate<bool>(@case.Text, table) : parser.Evaluate<object>(@case.Text, table);
        }
        catch (JsException e)
        {
            error = e;
        }

        if (@case.Error is { } expectedError)
        {
            Assert.True(error is not null, $"expected a {expectedError} error, got {Display(plain)}");
            Assert.Equal(expectedError, error.Kind);
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
        }
        else
        {
            Assert.True(error is null, $"expected {@case.Result}, got {error?.GetType().Name}: {error?.Message}");
            var value = JsValue.FromPlain(plain);
            Assert.Equal(@case.Kind, value.Kind);
            Assert.Equal(@case.Result, value.ToString());
        }

        // Runs after failures as well, which pins down what an expression had already written
        // before its error.
        foreach (var (name, display) in @case.After)
        {
            Assert.Equal(display, table[name].ToString());
        }
    }

    [Fact]
    public void Corpus_cases_are_distinct()
    {
        Assert.Equal(ExpressionCorpus.Cases.Length, ById.Count);
    }

    private static Dictionary<string, ExpressionCase> Index(ExpressionCase[] cases)
    {
        var byId = new Dictionary<string, ExpressionCase>(StringComparer.Ordinal);
        foreach (var @case in cases)
        {
            // TryAdd keeps the first of two equal Ids instead of throwing. A throw here would
            // break the static initializer and with it the whole class; this way only the
            // distinctness test fails.
            byId.TryAdd(@case.Id, @case);
        }

        return byId;
    }

    private static string Display(object? plain) => JsValue.FromPlain(plain).ToString();
}

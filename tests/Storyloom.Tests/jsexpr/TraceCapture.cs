using Storyloom.JsExpr;

namespace Storyloom.Tests.JsExpr;

/// <summary>A parser whose trace lines land in memory, and a writer that counts its flushes.</summary>
public sealed class TraceCapture
{
    private readonly CountingWriter _writer = new();

    public TraceCapture()
    {
        Parser = new JsGrammarParser(new JsOptions { TraceWriter = _writer });
    }

    public JsGrammarParser Parser { get; }

    public int Flushes => _writer.Flushes;

    public string[] Lines => _writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The lines of one evaluation of <paramref name="text"/>, whether it succeeds or fails.</summary>
    public static string[] Of(string text, Dictionary<string, JsValue>? table = null)
    {
        var capture = new TraceCapture();
        try
        {
            capture.Parser.Evaluate<object>(text, table ?? []);
        }
        catch (JsException)
        {
        }

        return capture.Lines;
    }

    private sealed class CountingWriter : StringWriter
    {
        public CountingWriter()
        {
            NewLine = "\n";
        }

        public int Flushes { get; private set; }

        public override void Flush()
        {
            Flushes++;
            base.Flush();
        }
    }
}

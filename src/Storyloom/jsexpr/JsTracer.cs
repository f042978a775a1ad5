using System.Globalization;

namespace Storyloom.JsExpr;

/// <summary>
/// Writes the trace lines of one evaluation. While a text is parsed the lines are recorded
/// instead, so that a sub-expression the parser has already read can be reused and its lines
/// replayed: the output is the same as if it had been read again, without the cost.
/// </summary>
internal sealed class JsTracer
{
    // Replays repeat lines already written; for a pathological text (unclosed calls nested in
    // calls) they would double with each level, so past this many the replays stop.
    internal const int ReplayLimit = 100_000;

    private readonly TextWriter _writer;
    private readonly bool _flushEachLine;
    private List<string>? _recorded;
    private int _replayed;
    private bool _cut;

    public JsTracer(TextWriter writer, bool flushEachLine)
    {
        _writer = writer;
        _flushEachLine = flushEachLine;
    }

    /// <summary>The position in the recording, to mark where a sub-parse's lines begin and end.</summary>
    public int Mark => _recorded?.Count ?? 0;

    public void Line(string text)
    {
        if (_recorded is not null)
        {
            _recorded.Add(text);
            return;
        }

        _writer.WriteLine(text);
        if (_flushEachLine)
        {
            _writer.Flush();
        }
    }

    public void Line(string prefix, string text)
    {
        if (_recorded is not null)
        {
            _recorded.Add(string.Concat(prefix, text));
            return;
        }

        _writer.Write(prefix);
        _writer.WriteLine(text);
        if (_flushEachLine)
        {
            _writer.Flush();
        }
    }

    public void Line(string prefix, int count) => Line(prefix, count.ToString(CultureInfo.InvariantCulture));

    public void BeginRecording() => _recorded ??= [];

    /// <summary>Records again the lines between two marks.</summary>
    public void Replay(int start, int end)
    {
        if (_recorded is null || start == end)
        {
            return;
        }

        if (_cut || _replayed + (end - start) > ReplayLimit)
        {
            if (!_cut)
            {
                _recorded.Add($"... trace cut: more than {ReplayLimit} repeated lines while reading this text");
                _cut = true;
            }

            return;
        }

        _replayed += end - start;
        for (var i = start; i < end; i++)
        {
            _recorded.Add(_recorded[i]);
        }
    }

    /// <summary>Writes what was recorded and goes back to writing lines as they come.</summary>
    public void EndRecording()
    {
        var recorded = _recorded;
        _recorded = null;
        if (recorded is null)
        {
            return;
        }

        foreach (var line in recorded)
        {
            _writer.WriteLine(line);
        }

        if (_flushEachLine)
        {
            _writer.Flush();
        }
    }

    public void Flush() => _writer.Flush();

    public void FlushIfUnscoped()
    {
        if (_flushEachLine)
        {
            _writer.Flush();
        }
    }
}

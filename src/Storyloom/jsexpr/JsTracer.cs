namespace Storyloom.JsExpr;

/// <summary>
/// Writes the trace lines of one evaluation. The lines are put together in a buffer, each piece
/// copied in place (no string is made for a line or for a node's text form), and reach the writer
/// in one call when the evaluation ends (the tracer that flushes every line writes each at once).
/// While a text is parsed the line starts are kept too, so that a sub-expression the parser has
/// already read can be reused and its lines replayed: the output is the same as if it had been read
/// again, without the cost.
/// </summary>
internal sealed class JsTracer
{
    // Replays repeat lines already written; for a pathological text (unclosed calls nested in
    // calls) they would double with each level, so past this many the replays stop.
    internal const int ReplayLimit = 100_000;

    // Past this many characters outside a parse, the lines go to the writer without waiting for the end.
    private const int WriteThreshold = 1 << 14;

    private readonly TextWriter _writer;
    private readonly bool _flushEachLine;
    private readonly string _newLine;
    private readonly CharBuffer _text = new();
    private TextFormBuilder? _form;
    private List<int>? _lineStarts;

    // The list of line starts kept from one recording to the next, so that a reused tracer makes none.
    private List<int>? _spareLineStarts;
    private int _replayed;
    private bool _cut;

    public JsTracer(TextWriter writer, bool flushEachLine)
    {
        _writer = writer;
        _flushEachLine = flushEachLine;
        _newLine = writer.NewLine;
    }

    /// <summary>The position in the recording, to mark where a sub-parse's lines begin and end.</summary>
    public int Mark => _lineStarts?.Count ?? 0;

    public void Line(string text)
    {
        if (_flushEachLine)
        {
            WriteNow(string.Empty, text);
            return;
        }

        Begin();
        _text.Append(text);
        End();
    }

    public void Line(string prefix, string text)
    {
        if (_flushEachLine)
        {
            WriteNow(prefix, text);
            return;
        }

        Begin();
        _text.Append(prefix);
        _text.Append(text);
        End();
    }

    public void Line(string prefix, int count)
    {
        if (_flushEachLine)
        {
            WriteNow(prefix, count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        Begin();
        _text.Append(prefix);
        _text.Append(count);
        End();
    }

    /// <summary>A line of <paramref name="prefix"/> and the node's text form, written straight into the buffer.</summary>
    public void Line(string prefix, ITreeNode node)
    {
        if (_flushEachLine)
        {
            WriteNow(prefix, node.ToString() ?? string.Empty);
            return;
        }

        Begin();
        _text.Append(prefix);
        (_form ??= new TextFormBuilder(_text)).Write(node);
        End();
    }

    public void BeginRecording()
    {
        if (_lineStarts is null)
        {
            _lineStarts = _spareLineStarts ?? new List<int>(32);
            _spareLineStarts = null;
            _lineStarts.Clear();
        }
    }

    /// <summary>Back to the state of a new tracer on the same writer, for another evaluation.</summary>
    public void Reset()
    {
        // A buffer grown by a long trace goes back to the pool; a usual one stays for the next evaluation.
        if (_text.Capacity > WriteThreshold * 2)
        {
            _text.Release();
        }

        _text.Clear();
        EndRecording();
        _replayed = 0;
        _cut = false;
    }

    /// <summary>Records again the lines between two marks.</summary>
    public void Replay(int start, int end)
    {
        if (_lineStarts is not { } starts || start == end)
        {
            return;
        }

        if (_cut || _replayed + (end - start) > ReplayLimit)
        {
            if (!_cut)
            {
                Line($"... trace cut: more than {ReplayLimit} repeated lines while reading this text");
                _cut = true;
            }

            return;
        }

        _replayed += end - start;
        var from = starts[start];
        var to = end < starts.Count ? starts[end] : _text.Length;
        var offset = _text.Length - from;
        for (var i = start; i < end; i++)
        {
            starts.Add(starts[i] + offset);
        }

        _text.AppendCopy(from, to - from);
    }

    /// <summary>Ends the recording; the lines recorded are written as any others.</summary>
    public void EndRecording()
    {
        if (_lineStarts is { } starts)
        {
            _spareLineStarts = starts.Count <= 4096 ? starts : null;
            _lineStarts = null;
        }
    }

    /// <summary>Writes the lines held and flushes the writer.</summary>
    public void Flush()
    {
        WriteOut();
        _writer.Flush();
    }

    public void FlushIfUnscoped()
    {
        if (_flushEachLine)
        {
            _writer.Flush();
        }
    }

    private void Begin() => _lineStarts?.Add(_text.Length);

    private void End()
    {
        _text.Append(_newLine);
        if (_lineStarts is null && _text.Length >= WriteThreshold)
        {
            WriteOut();
        }
    }

    /// <summary>
    /// The tracer outside any evaluation is shared by whoever builds nodes through the public
    /// constructors, on any thread: it keeps no buffer and writes each line through at once.
    /// </summary>
    private void WriteNow(string prefix, string text)
    {
        _writer.Write(prefix);
        _writer.WriteLine(text);
        _writer.Flush();
    }

    private void WriteOut()
    {
        if (_text.Length == 0)
        {
            return;
        }

        _writer.Write(_text.Span);
        _text.Clear();
    }
}

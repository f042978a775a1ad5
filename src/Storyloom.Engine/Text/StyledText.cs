namespace Storyloom.Engine.Text;

/// <summary>
/// A rich text after its tags are read: one codepoint per character and the styles as runs. A long passage
/// costs four bytes a character; the styles, which change a few times a paragraph at most, are stored
/// once per change rather than once per character. Line breaks (newline or &lt;br&gt;) are '\n'.
/// </summary>
internal sealed class StyledText
{
    public static readonly StyledText Empty = new(0);

    private readonly List<StyleRun> _runs = [];
    private readonly List<CharStyle> _styles = [];
    private readonly Dictionary<CharStyle, int> _styleIndex = [];
    private int[] _codepoints;

    // The run last looked up: the layout reads characters in order, so the next one is almost always in it or the next run.
    private int _cursor;

    public StyledText(int capacity) => _codepoints = capacity == 0 ? [] : new int[capacity];

    public int Count { get; private set; }

    public int Codepoint(int index) => _codepoints[index];

    public bool IsBreak(int index) => _codepoints[index] == '\n';

    public ref readonly CharStyle Style(int index) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_styles)[StyleIndex(index)];

    public void Add(int codepoint, in CharStyle style)
    {
        if (Count == _codepoints.Length)
        {
            Array.Resize(ref _codepoints, Math.Max(16, _codepoints.Length * 2));
        }

        var index = Intern(style);
        if (_runs.Count == 0 || _runs[^1].Style != index)
        {
            if (_runs.Count > 0 && _runs[^1].Start == Count)
            {
                _runs[^1] = new StyleRun(Count, index);
            }
            else
            {
                _runs.Add(new StyleRun(Count, index));
            }
        }

        _codepoints[Count++] = codepoint;
    }

    /// <summary>Adds a style to every character (the label's own bold or italic over the tags).</summary>
    public void AddStyle(FontStyle style)
    {
        for (var i = 0; i < _styles.Count; i++)
        {
            _styles[i] = _styles[i] with { Style = _styles[i].Style | style };
        }
    }

    /// <summary>Gives back the room of tags and markup the text was read from, when it is worth a copy.</summary>
    public void TrimExcess()
    {
        if (Count < _codepoints.Length - _codepoints.Length / 8)
        {
            Array.Resize(ref _codepoints, Count);
        }

        _styleIndex.Clear();
        _styleIndex.TrimExcess();
    }

    private int Intern(in CharStyle style)
    {
        if (!_styleIndex.TryGetValue(style, out var index))
        {
            index = _styles.Count;
            _styles.Add(style);
            _styleIndex[style] = index;
        }

        return index;
    }

    private int StyleIndex(int index)
    {
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs);
        var cursor = _cursor;
        if (runs[cursor].Start <= index && (cursor + 1 == runs.Length || index < runs[cursor + 1].Start))
        {
            return runs[cursor].Style;
        }

        if (cursor + 1 < runs.Length && runs[cursor + 1].Start <= index && (cursor + 2 == runs.Length || index < runs[cursor + 2].Start))
        {
            _cursor = cursor + 1;
            return runs[cursor + 1].Style;
        }

        var low = 0;
        var high = runs.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (runs[middle].Start <= index)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        _cursor = low;
        return runs[low].Style;
    }

    private readonly record struct StyleRun(int Start, int Style);
}

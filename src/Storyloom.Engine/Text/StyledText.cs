namespace Storyloom.Engine.Text;

/// <summary>
/// A rich text after its tags are read: one codepoint per character and the styles as runs. A text whose
/// codepoints all fit in sixteen bits (nearly every text) costs two bytes a character; the first codepoint
/// beyond them widens the store to four. The styles, which change a few times a paragraph at most, are
/// stored once per change rather than once per character. Line breaks (newline or &lt;br&gt;) are '\n'.
/// </summary>
internal sealed class StyledText
{
    public static readonly StyledText Empty = new(0);

    private readonly List<StyleRun> _runs = [];
    private readonly List<CharStyle> _styles = [];
    private readonly Dictionary<CharStyle, int> _styleIndex = [];
    private char[] _narrow;

    // Null until a codepoint needs more than sixteen bits; from then on it holds every character and _narrow is empty.
    private int[]? _wide;

    // The run last looked up: the layout reads characters in order, so the next one is almost always in it or the next run.
    private int _cursor;

    public StyledText(int capacity) => _narrow = capacity == 0 ? [] : new char[capacity];

    public int Count { get; private set; }

    private int Capacity => _wide?.Length ?? _narrow.Length;

    public int Codepoint(int index) => _wide is null ? _narrow[index] : _wide[index];

    public bool IsBreak(int index) => Codepoint(index) == '\n';

    public ref readonly CharStyle Style(int index) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_styles)[StyleIndex(index)];

    public void Add(int codepoint, in CharStyle style)
    {
        if (Count == Capacity)
        {
            Resize(Math.Max(16, Capacity * 2));
        }

        if (codepoint > char.MaxValue && _wide is null)
        {
            Widen();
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

        if (_wide is null)
        {
            _narrow[Count++] = (char)codepoint;
        }
        else
        {
            _wide[Count++] = codepoint;
        }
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
        if (Count < Capacity - Capacity / 8)
        {
            Resize(Count);
        }

        _styleIndex.Clear();
        _styleIndex.TrimExcess();
    }

    private void Resize(int capacity)
    {
        if (_wide is null)
        {
            Array.Resize(ref _narrow, capacity);
        }
        else
        {
            Array.Resize(ref _wide, capacity);
        }
    }

    private void Widen()
    {
        var wide = new int[_narrow.Length];
        for (var i = 0; i < Count; i++)
        {
            wide[i] = _narrow[i];
        }

        _wide = wide;
        _narrow = [];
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

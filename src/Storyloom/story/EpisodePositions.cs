namespace Storyloom;

/// <summary>
/// Where every element of an episode file stands, filled by the reader as it passes them (see
/// <see cref="EpisodeReader.ReadEpisode(string, Episode, string?, EpisodePositions?)"/>): each
/// element's name, line and column, its place in the tree, the texts inside it and the few attributes
/// that name things (ids, kinds, words and references). The author tools find a finding's place here
/// instead of parsing the file a second time.
/// </summary>
internal sealed class EpisodePositions
{
    /// <summary>The attributes kept; the others (numbers, mostly) are never asked for.</summary>
    internal static readonly string[] KeptAttributes = ["id", "type", "transition", "name", "src", "ease", "easeLoopType"];

    // Elements are kept in fixed blocks rather than one growing array: a big file's table never holds
    // two copies of itself while it grows, nor a half-empty tail.
    private const int BlockShift = 12;
    private const int BlockSize = 1 << BlockShift;
    private readonly List<Element[]> _blocks = [];
    private int _count;
    private readonly List<(string Name, string Value)> _attributes = [];
    private readonly List<string> _texts = [];
    private readonly Stack<int> _open = new();
    private int _passage = -1;

    /// <summary>How many elements the file holds, in document order: an element's index is its place here.</summary>
    public int Count => _count;

    public string Name(int element) => Get(element).Name;

    public (int Line, int Column) At(int element) => (Get(element).Line, Get(element).Column);

    /// <summary>The element holding this one, or -1 for the root.</summary>
    public int Parent(int element) => Get(element).Parent;

    /// <summary>The innermost <c>passage</c> element holding this one (not itself), or -1.</summary>
    public int EnclosingPassage(int element) => Get(element).Passage;

    /// <summary>The index of the last element inside this one; itself when it holds no element.</summary>
    public int Last(int element) => Get(element).Last;

    public bool HasElements(int element) => Get(element).Last > element;

    /// <summary>The value of one of the <see cref="KeptAttributes"/> of the element, or null when it has none.</summary>
    public string? Attribute(int element, string name)
    {
        var end = element + 1 < _count ? Get(element + 1).FirstAttribute : _attributes.Count;
        for (var i = Get(element).FirstAttribute; i < end; i++)
        {
            if (_attributes[i].Name == name)
            {
                return _attributes[i].Value;
            }
        }

        return null;
    }

    /// <summary>The text of the element and of everything inside it, in document order, as the file has it.</summary>
    public string Value(int element)
    {
        ref readonly var e = ref Get(element);
        return (e.TextEnd - e.FirstText) switch
        {
            0 => "",
            1 => _texts[e.FirstText],
            _ => string.Concat(_texts.GetRange(e.FirstText, e.TextEnd - e.FirstText)),
        };
    }

    /// <summary>Whether the element's text (see <see cref="Value"/>) holds <paramref name="text"/>.</summary>
    public bool ValueContains(int element, string text) => Value(element).Contains(text, StringComparison.Ordinal);

    /// <summary>An element begins: <paramref name="attributes"/> are its kept attributes, already read.</summary>
    internal void Open(string name, int line, int column, ReadOnlySpan<(string Name, string Value)> attributes, bool empty)
    {
        var index = _count;
        if ((index & (BlockSize - 1)) == 0)
        {
            _blocks.Add(new Element[BlockSize]);
        }

        _count++;
        Get(index) = new Element
        {
            Name = name,
            Line = line,
            Column = column,
            Parent = _open.Count > 0 ? _open.Peek() : -1,
            Passage = _passage,
            Last = index,
            FirstAttribute = _attributes.Count,
            FirstText = _texts.Count,
            TextEnd = _texts.Count,
        };
        foreach (var attribute in attributes)
        {
            _attributes.Add(attribute);
        }

        if (!empty)
        {
            _open.Push(index);
            if (name == "passage")
            {
                _passage = index;
            }
        }
    }

    /// <summary>A text node inside the elements open.</summary>
    internal void AddText(string text) => _texts.Add(text);

    /// <summary>The element opened last ends.</summary>
    internal void Close()
    {
        if (_open.Count == 0)
        {
            return;
        }

        var index = _open.Pop();
        ref var e = ref Get(index);
        e.Last = _count - 1;
        e.TextEnd = _texts.Count;
        if (index == _passage)
        {
            _passage = e.Passage;
        }
    }

    private ref Element Get(int element) => ref _blocks[element >> BlockShift][element & (BlockSize - 1)];

    /// <summary>The start of one element, its extent in the table and its texts.</summary>
    private struct Element
    {
        public string Name;
        public int Line;
        public int Column;
        public int Parent;
        public int Passage;
        public int Last;
        public int FirstAttribute;
        public int FirstText;
        public int TextEnd;
    }
}

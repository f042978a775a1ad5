using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;

namespace Storyloom;

/// <summary>
/// A streamed walk over an episode file with the few moves the reader needs, and errors that carry
/// the file, line, column and passage being read. Every move that reads an element leaves the
/// underlying reader on the node after that element's end.
/// </summary>
internal sealed partial class EpisodeXmlCursor
{
    private readonly XmlReader _reader;
    private readonly IXmlLineInfo? _lineInfo;
    private readonly string? _fileName;
    private readonly bool _canReadChunks;
    private readonly StringPool _pool;
    private BackgroundPool? _backgrounds;
    private char[] _chars = new char[512];

    // A value longer than one chunk is kept as the chunks it was read into, then copied once into its
    // string: growing one buffer by doubling would allocate twice the text and keep the largest buffer
    // for the rest of the read. Chunks stay under the large object threshold, so they die young.
    private const int ChunkLength = 16 * 1024;
    private readonly List<(char[] Chars, int Length)> _spilled = [];
    private int _spilledLength;
    private string? _longValue;

    // A reader that hands values over whole gives each text as a string already: kept, it becomes the
    // record's string rather than a copy of it.
    private string? _wholeValue;
    private string _element = "";

    public EpisodeXmlCursor(XmlReader reader, string? fileName, StringPool? pool = null)
    {
        _pool = pool ?? new StringPool();
        _reader = reader;
        _lineInfo = reader as IXmlLineInfo;
        _fileName = fileName;
        _canReadChunks = reader.CanReadValueChunk;
    }

    /// <summary>Id of the passage being read, named by every error raised inside it.</summary>
    public string? PassageId { get; set; }

    /// <summary>Qualified name of the current element.</summary>
    public string Name => _reader.Name;

    public bool IsOnElement => _reader.NodeType == XmlNodeType.Element;

    /// <summary>Where the current node starts.</summary>
    public (int Line, int Column) Here => (_lineInfo?.LineNumber ?? 0, _lineInfo?.LinePosition ?? 0);

    /// <summary>
    /// Reader settings for episode texts: no document type declaration is accepted and nothing
    /// outside the text is ever resolved, so a file cannot pull in other files or expand entities.
    /// </summary>
    public static XmlReaderSettings CreateSettings() => new()
    {
        NameTable = KnownNames(),
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = false,
        IgnoreProcessingInstructions = false,
        CloseInput = false,
    };

    // The element and attribute names the readers compare against. A name table that starts with
    // these very strings hands them back as the parser's names, so every comparison of a known name
    // ends on the first, reference, test instead of comparing characters.
    private static readonly string[] Names =
    [
        "passage", "global", "local", "preload", "id", "type", "name", "src", "entities", "animations", "next", "transition",
        "format", "height", "position", "scale", "background", "textes", "choices", "conditions", "variables", "sprite",
        "rotation", "opacity", "tint", "image", "insert", "easeLoops", "value", "path", "ease", "easeTime", "easeLoopType",
        "valign", "speaker", "tl_status", "text", "margin", "padding", "target", "expression", "x", "y", "z", "r", "g", "b",
        "top", "bottom", "left", "right",
    ];

    private static NameTable KnownNames()
    {
        var table = new NameTable();
        foreach (var name in Names)
        {
            table.Add(name);
        }

        return table;
    }

    public static XmlReader CreateReader(TextReader text) => XmlReader.Create(text, CreateSettings());

    public EpisodeReadException Error(string reason) => Error(Here, reason);

    public EpisodeReadException Error((int Line, int Column) at, string reason) =>
        new(reason, at.Line, at.Column, PassageId, _fileName);

    /// <summary>Turns the XML parser's own failure into a reading error at the place it names.</summary>
    public EpisodeReadException Malformed(XmlException failure)
    {
        // The DTD refusal's own wording tells a programmer how to switch DTDs on; an author needs to
        // know that the file may not have one.
        var reason = failure.Message.Contains("DTD", StringComparison.Ordinal)
            ? "a document type declaration (<!DOCTYPE ...>, before the root element) is not allowed in an episode file"
            : "not well-formed XML: " + TrailingPosition().Replace(failure.Message, "");
        return new EpisodeReadException(reason, failure.LineNumber, failure.LinePosition, PassageId, _fileName, failure);
    }

    /// <summary>
    /// Moves to the next attribute of the current element; after the last one, back to the element
    /// (and returns false). Reading an element's attributes in one pass, rather than looking each one
    /// up by name, is what keeps attribute-heavy files cheap to read.
    /// </summary>
    public bool NextAttribute()
    {
        if (_reader.NodeType == XmlNodeType.Element)
        {
            _element = _reader.Name;
        }

        if (_reader.MoveToNextAttribute())
        {
            return true;
        }

        _reader.MoveToElement();
        return false;
    }

    /// <summary>Name of the attribute the cursor stands on.</summary>
    public string AttributeName => _reader.Name;

    /// <summary>
    /// The value of the node the cursor stands on (an attribute, or a text), as characters valid
    /// until the next read of a value. The reader hands a value over once: read each attribute with
    /// one call of this or of the methods below.
    /// </summary>
    public ReadOnlySpan<char> ValueChars()
    {
        BeginValue();
        var length = 0;
        AppendValue(ref length, int.MaxValue);
        return EndValue(length);
    }

    /// <summary>The value of the attribute the cursor stands on, one string per distinct value in the file.</summary>
    public string AttributeText() => Pooled(ValueChars());

    public float AttributeNumber() => AttributeNumber(ValueChars());

    public int AttributeInteger() => AttributeInteger(ValueChars());

    /// <summary>The value <paramref name="text"/> of the attribute the cursor stands on, as a number.</summary>
    public float AttributeNumber(ReadOnlySpan<char> text) =>
        InvariantNumbers.TryParseFloat(text, out var value) ? value : throw Error($"\"{AttributeName}\" of <{_element}> is \"{text}\", not a number");

    /// <summary>The value <paramref name="text"/> of the attribute the cursor stands on, as an integer.</summary>
    public int AttributeInteger(ReadOnlySpan<char> text) =>
        InvariantNumbers.TryParseInt(text, out var value) ? value : throw Error($"\"{AttributeName}\" of <{_element}> is \"{text}\", not an integer");

    /// <summary>One string per distinct text in the file.</summary>
    public string Pooled(ReadOnlySpan<char> text) => _pool.Get(text);

    /// <summary>One record per distinct background in the file.</summary>
    public Background SharedBackground(string name, Vector3 position, Vector3 scale) =>
        (_backgrounds ??= new BackgroundPool()).Get(name, position, scale);

    /// <summary>
    /// Reads the current element's number attributes of the given names into <paramref name="values"/>
    /// (which hold the values for absent ones) and returns the mask of those present, bit i for name i.
    /// </summary>
    public int ReadNumbers(ReadOnlySpan<string> names, Span<float> values)
    {
        var present = 0;
        while (NextAttribute())
        {
            var index = IndexOfName(names, AttributeName);
            if (index >= 0)
            {
                values[index] = AttributeNumber();
                present |= 1 << index;
            }
        }

        return present;
    }

    /// <summary>
    /// Where <paramref name="name"/> stands in <paramref name="names"/>, or -1. The parser's names are
    /// the known names' own strings (see <see cref="Names"/>), so a reference test finds them; a reader
    /// made elsewhere may give other strings of the same text, which the ordinal search finds.
    /// </summary>
    private static int IndexOfName(ReadOnlySpan<string> names, string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (ReferenceEquals(names[i], name))
            {
                return i;
            }
        }

        return names.IndexOf(name);
    }

    /// <summary>An error for the first of <paramref name="names"/> whose bit is missing from <paramref name="present"/>, if any.</summary>
    public void RequireAttributes(ReadOnlySpan<string> names, int present)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if ((present & (1 << i)) == 0)
            {
                throw MissingAttribute(names[i]);
            }
        }
    }

    /// <summary>An error for an attribute the current element lacks.</summary>
    public EpisodeReadException MissingAttribute(string name) => Error($"<{Name}> has no \"{name}\" attribute");

    /// <summary>The inner text of an element already passed (it stood at <paramref name="at"/>), as a number.</summary>
    public float TextNumber(ReadOnlySpan<char> text, string element, (int Line, int Column) at) =>
        InvariantNumbers.TryParseFloat(text, out var value) ? value : throw Error(at, $"<{element}> is \"{text}\", not a number");

    /// <summary>
    /// Steps inside the current element. Returns false for an element without content, which it
    /// has then already passed.
    /// </summary>
    public bool EnterElement()
    {
        var empty = _reader.IsEmptyElement;
        _reader.Read();
        return !empty;
    }

    /// <summary>
    /// Moves to the next child element of the element entered, or past that element's end (and
    /// returns false). In a list element (<paramref name="list"/> names it) every child must be an
    /// element: a comment, a text or a processing instruction there is an error, since the reader
    /// would otherwise drop or misread it.
    /// </summary>
    public bool NextChild(string? list = null)
    {
        while (true)
        {
            switch (_reader.NodeType)
            {
                case XmlNodeType.Element:
                    return true;
                case XmlNodeType.EndElement:
                    _reader.Read();
                    return false;
                case XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    break;
                default:
                    if (list is not null)
                    {
                        throw Error($"<{list}> may hold only elements, but holds {Describe(_reader)}");
                    }

                    break;
            }

            _reader.Read();
        }
    }

    /// <summary>Passes the current element, content and all.</summary>
    public void Skip() => _reader.Skip();

    /// <summary>
    /// The text of the current element and of everything inside it, as it stands (comments and
    /// markup left out), as characters valid until the next read of a value; empty for an element
    /// without text. Passes the element.
    /// </summary>
    public ReadOnlySpan<char> InnerChars()
    {
        if (_reader.IsEmptyElement)
        {
            _reader.Read();
            return default;
        }

        var depth = _reader.Depth;
        _reader.Read();
        BeginValue();
        var length = 0;
        while (_reader.NodeType != XmlNodeType.EndElement || _reader.Depth != depth)
        {
            if (_reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
            {
                var at = Here;
                AppendValue(ref length, MaxTextLength);
                if (_spilledLength + length > MaxTextLength)
                {
                    throw Error(at, $"a text longer than {MaxTextLength:N0} characters cannot be shown (the limit of one text)");
                }
            }

            if (!_reader.Read())
            {
                break;
            }
        }

        _reader.Read();
        return EndValue(length);
    }

    /// <summary>
    /// The most characters one element's text may hold: far above any passage text, and low enough
    /// that a hostile file is refused before its text fills the memory.
    /// </summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>The inner text (see <see cref="InnerChars"/>) as a new string, for texts that are each their own.</summary>
    public string InnerText() => OwnString(InnerChars(), pooled: false);

    /// <summary>The inner text (see <see cref="InnerChars"/>), one string per distinct text in the file.</summary>
    public string PooledInnerText() => _pool.Get(InnerChars());

    /// <summary>
    /// The inner text (see <see cref="InnerChars"/>) of a story logic line: one string per distinct
    /// short line (episodes repeat the same conditions and assignments), its own string for a long one.
    /// </summary>
    public string LogicText()
    {
        var text = InnerChars();
        return OwnString(text, pooled: text.Length <= PooledLogicLength);
    }

    /// <summary>The string of a value just read: the one the reader or the joined chunks made already, else a pooled or a new one.</summary>
    private string OwnString(ReadOnlySpan<char> text, bool pooled)
    {
        if (text.IsEmpty)
        {
            return "";
        }

        // A long text already became its string when its chunks were joined; a reader that hands
        // values over whole (the one noting positions for the tools) keeps that very string.
        if (_longValue is { } joined)
        {
            return joined;
        }

        if (_wholeValue is { } whole && whole.Length == text.Length)
        {
            return whole;
        }

        return pooled ? _pool.Get(text) : new string(text);
    }

    private const int PooledLogicLength = 128;

    private void BeginValue()
    {
        _longValue = null;
        _wholeValue = null;
        _spilled.Clear();
        _spilledLength = 0;
    }

    /// <summary>The value read since <see cref="BeginValue"/>: the buffer's characters, or the chunks joined into one string.</summary>
    private ReadOnlySpan<char> EndValue(int length)
    {
        if (_spilled.Count == 0)
        {
            return _chars.AsSpan(0, length);
        }

        _longValue = string.Create(_spilledLength + length, (this, length), static (into, state) =>
        {
            var (cursor, tail) = state;
            foreach (var (chars, count) in cursor._spilled)
            {
                chars.AsSpan(0, count).CopyTo(into);
                into = into[count..];
            }

            cursor._chars.AsSpan(0, tail).CopyTo(into);
        });
        _spilled.Clear();
        _spilledLength = 0;
        return _longValue;
    }

    /// <summary>
    /// Appends the current node's value to the character buffer without making a string of it, and
    /// stops once more than <paramref name="limit"/> characters are held.
    /// </summary>
    private void AppendValue(ref int length, int limit)
    {
        if (!_canReadChunks)
        {
            var value = _reader.Value;
            _wholeValue = length == 0 ? value : null;
            if (length + value.Length > _chars.Length)
            {
                Array.Resize(ref _chars, Math.Max(_chars.Length * 2, length + value.Length));
            }

            value.CopyTo(_chars.AsSpan(length));
            length += value.Length;
            return;
        }

        while (true)
        {
            // Two free places at least: the reader refuses to split a surrogate pair and would
            // otherwise report a one-place buffer as the end of the value.
            if (_chars.Length - length < 2)
            {
                if (_chars.Length < ChunkLength)
                {
                    Array.Resize(ref _chars, _chars.Length * 2);
                }
                else
                {
                    _spilled.Add((_chars, length));
                    _spilledLength += length;
                    _chars = new char[ChunkLength];
                    length = 0;
                    if (_spilledLength > limit)
                    {
                        return;
                    }
                }
            }

            var space = _chars.Length - length;
            var read = _reader.ReadValueChunk(_chars, length, space);
            length += read;

            // Short of the space by two or more, the value has ended (one short may be a surrogate
            // pair held back); asking again only to hear "0" costs as much as the read itself.
            if (read == 0 || read < space - 1)
            {
                return;
            }
        }
    }

    private static string Describe(XmlReader reader) => reader.NodeType switch
    {
        XmlNodeType.Comment => "a comment",
        XmlNodeType.Text or XmlNodeType.CDATA => $"the text \"{Abbreviate(reader.Value)}\"",
        XmlNodeType.ProcessingInstruction => "a processing instruction",
        _ => $"a {reader.NodeType} node",
    };

    private static string Abbreviate(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 37), "...");

    [GeneratedRegex(@"\s*Line \d+, position \d+\.$")]
    private static partial Regex TrailingPosition();
}

using System.Globalization;
using System.Text;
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
    private StringBuilder? _text;

    public EpisodeXmlCursor(XmlReader reader, string? fileName)
    {
        _reader = reader;
        _lineInfo = reader as IXmlLineInfo;
        _fileName = fileName;
    }

    /// <summary>Id of the passage being read, named by every error raised inside it.</summary>
    public string? PassageId { get; set; }

    public XmlReader Reader => _reader;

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
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = false,
        IgnoreProcessingInstructions = false,
        CloseInput = false,
    };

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

    public string? Attribute(string name) => _reader.GetAttribute(name);

    public string RequiredAttribute(string name) =>
        _reader.GetAttribute(name) ?? throw Error($"<{Name}> has no \"{name}\" attribute");

    public float FloatAttribute(string name, float whenAbsent)
    {
        var text = _reader.GetAttribute(name);
        return text is null ? whenAbsent : ParseFloat(text, $"\"{name}\" of <{Name}>");
    }

    public float RequiredFloatAttribute(string name) => ParseFloat(RequiredAttribute(name), $"\"{name}\" of <{Name}>");

    public int RequiredIntAttribute(string name) => ParseInt(RequiredAttribute(name), $"\"{name}\" of <{Name}>");

    /// <summary>A number in the invariant form (point as decimal separator); no thousands separators, nothing infinite.</summary>
    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public float ParseFloat(string text, string what) => ParseFloat(text, what, Here);

    /// <summary>As <see cref="ParseFloat(string, string)"/>, for a text read from an element the cursor has already passed.</summary>
    public float ParseFloat(string text, string what, (int Line, int Column) at) =>
        TryParseFloat(text, out var value) ? value : throw Error(at, $"{what} is \"{text}\", not a number");

    public int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Error($"{what} is \"{text}\", not an integer");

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
    /// markup left out); the empty string for an element without text.
    /// </summary>
    public string InnerText()
    {
        if (_reader.IsEmptyElement)
        {
            _reader.Read();
            return "";
        }

        var depth = _reader.Depth;
        _reader.Read();
        string? single = null;
        StringBuilder? joined = null;
        while (_reader.NodeType != XmlNodeType.EndElement || _reader.Depth != depth)
        {
            if (_reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
            {
                // Most texts are one node: hand that string over without copying it.
                if (single is null && joined is null)
                {
                    single = _reader.Value;
                }
                else
                {
                    joined ??= (_text ??= new StringBuilder()).Clear().Append(single);
                    joined.Append(_reader.Value);
                }
            }

            if (!_reader.Read())
            {
                break;
            }
        }

        _reader.Read();
        return joined?.ToString() ?? single ?? "";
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

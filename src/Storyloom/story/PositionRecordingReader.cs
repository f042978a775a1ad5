/*
 * Wraps an XML reader so that a consumer pulling nodes from it also fills a position record in
 * document order. Read drives everything: it advances the inner reader, then opens an element,
 * closes one or adds text in the record before the caller sees the node. Skip is built on Read for
 * the same reason, and Value shares one cached string between the record and the caller. The
 * remaining members forward to the inner reader, whose cursor is the only one there is, so moving
 * that reader directly would leave nodes unrecorded.
 */
using System.Xml;

namespace Storyloom;

/// <summary>
/// An <see cref="XmlReader"/> over another that notes every element, text and end it passes in an
/// <see cref="EpisodePositions"/>, so the one pass of the episode reader also yields where everything
/// stands. It hands values over whole (no chunks), which lets a text's one string serve both the
/// record and the table; short texts (names, ids, words) come out of the reader's pool.
/// </summary>
internal sealed class PositionRecordingReader : XmlReader, IXmlLineInfo
{
    // Longer texts are story texts and expressions, each its own; shorter ones repeat.
    private const int PooledLength = 64;

    private readonly XmlReader _inner;
    private readonly IXmlLineInfo? _lineInfo;
    private readonly EpisodePositions _positions;
    private readonly StringPool _pool;
    /// <summary>
    /// One buffer reused for each element: Open receives a span over its filled part, and the next
    /// element overwrites it.
    /// </summary>
    private readonly (string Name, string Value)[] _kept = new (string, string)[EpisodePositions.KeptAttributes.Length];
    /// <summary>
    /// Text of the current node, null until Value first fetches it.
    /// </summary>
    private string? _text;

    public PositionRecordingReader(XmlReader inner, EpisodePositions positions, StringPool pool)
    {
        _inner = inner;
        _lineInfo = inner as IXmlLineInfo;
        _positions = positions;
        _pool = pool;
    }

    public override bool Read()
    {
        // Cleared before advancing, or Value would return the previous node's text for the new
        // one.
        _text = null;
        if (!_inner.Read())
        {
            return false;
        }

        switch (_inner.NodeType)
        {
            case XmlNodeType.Element:
                Record();
                break;
            case XmlNodeType.EndElement:
                _positions.Close();
                break;
            case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace:
                // Goes through the Value property, not the inner reader, so the string recorded
                // here is the instance the caller gets later.
                _positions.AddText(Value);
                break;
        }

        return true;
    }

    private void Record()
    {
        var count = 0;
        if (_inner.MoveToFirstAttribute())
        {
            do
            {
                if (Array.IndexOf(EpisodePositions.KeptAttributes, _inner.Name) >= 0 && count < _kept.Length)
                {
                    _kept[count++] = (_inner.Name, _pool.Get(_inner.Value));
                }
            }
            while (_inner.MoveToNextAttribute());

            // Back from the last attribute to its element; otherwise the name, position and
            // emptiness passed to Open would be the attribute's.
            _inner.MoveToElement();
        }

        // An empty element such as <a/> produces no end node, so Read never calls Close for it;
        // the last argument tells Open so.
        _positions.Open(_inner.Name, _lineInfo?.LineNumber ?? 0, _lineInfo?.LinePosition ?? 0, _kept.AsSpan(0, count), _inner.IsEmptyElement);
    }

    /// <summary>Passes the element node by node, so that everything inside it is noted too.</summary>
    public override void Skip()
    {
        if (_inner.NodeType == XmlNodeType.Attribute)
        {
            _inner.MoveToElement();
        }

        // Nothing lies inside such a node, so a single step passes it.
        if (_inner.NodeType != XmlNodeType.Element || _inner.IsEmptyElement)
        {
            Read();
            return;
        }

        var depth = _inner.Depth;
        // Comparing depths ignores inner end tags: skipping the outer a of <a><a>x</a></a> at
        // depth 0 passes the end at depth 1 and stops at the one at depth 0. End of input also
        // stops the loop.
        while (Read() && (_inner.NodeType != XmlNodeType.EndElement || _inner.Depth != depth))
        {
        }

        Read();
    }

    public override string Value
    {
        get
        {
            // Attributes bypass the cache, because the cursor moves between them without a Read to
            // clear it.
            if (_inner.NodeType is XmlNodeType.Attribute)
            {
                return _inner.Value;
            }

            if (_text is null)
            {
                var value = _inner.Value;
                _text = value.Length <= PooledLength ? _pool.Get(value) : value;
            }

            return _text;
        }
    }

    public override bool CanReadValueChunk => false;

    public override int AttributeCount => _inner.AttributeCount;

    public override string BaseURI => _inner.BaseURI;

    public override int Depth => _inner.Depth;

    public override bool EOF => _inner.EOF;

    public override bool IsEmptyElement => _inner.IsEmptyElement;

    public override string LocalName => _inner.LocalName;

    public override string Name => _inner.Name;

    public override string NamespaceURI => _inner.NamespaceURI;

    public override XmlNameTable NameTable => _inner.NameTable;

    public override XmlNodeType NodeType => _inner.NodeType;

    public override string Prefix => _inner.Prefix;

    public override ReadState ReadState => _inner.ReadState;

    public int LineNumber => _lineInfo?.LineNumber ?? 0;

    public int LinePosition => _lineInfo?.LinePosition ?? 0;

    public bool HasLineInfo() => _lineInfo?.HasLineInfo() ?? false;

    public override string GetAttribute(int i) => _inner.GetAttribute(i);

    public override string? GetAttribute(string name) => _inner.GetAttribute(name);

    public override string? GetAttribute(string name, string? namespaceURI) => _inner.GetAttribute(name, namespaceURI);

    public override string? LookupNamespace(string prefix) => _inner.LookupNamespace(prefix);

    public override bool MoveToAttribute(string name) => _inner.MoveToAttribute(name);

    public override bool MoveToAttribute(string name, string? ns) => _inner.MoveToAttribute(name, ns);

    public override bool MoveToElement() => _inner.MoveToElement();

    public override bool MoveToFirstAttribute() => _inner.MoveToFirstAttribute();

    public override bool MoveToNextAttribute() => _inner.MoveToNextAttribute();

    public override bool ReadAttributeValue() => _inner.ReadAttributeValue();

    public override void ResolveEntity() => _inner.ResolveEntity();

    /// <summary>
    /// Disposing this reader disposes the inner one too, so the caller hands over its ownership.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }
}

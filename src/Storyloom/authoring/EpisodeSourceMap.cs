using System.Xml;
using System.Xml.Linq;

namespace Storyloom.Authoring;

/// <summary>
/// Where things stand in an episode file that the reader read without error. The reader's records
/// keep no positions, so lint finds a finding's line by the element and text it is about.
/// </summary>
internal sealed class EpisodeSourceMap
{
    private static readonly (int, int) Nowhere = (0, 0);

    private readonly List<(string Id, XElement Element)> _passages = [];
    private readonly Dictionary<string, XElement> _lastById = new(StringComparer.Ordinal);
    private readonly XDocument _document;

    private EpisodeSourceMap(XDocument document)
    {
        _document = document;
        foreach (var element in document.Descendants("passage"))
        {
            if (element.Attribute("id")?.Value is { } id)
            {
                _passages.Add((id, element));
                _lastById[id] = element;
            }
        }
    }

    /// <summary>Every passage element with an id, duplicates included, in document order.</summary>
    public IEnumerable<(string Id, (int Line, int Column) At)> Passages => _passages.Select(p => (p.Id, At(p.Element)));

    /// <summary>The map of a text the reader has accepted; null if it cannot be had after all.</summary>
    public static EpisodeSourceMap? Build(string xml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            return new EpisodeSourceMap(XDocument.Load(reader, LoadOptions.SetLineInfo));
        }
        catch (XmlException)
        {
            return null;
        }
    }

    /// <summary>The start tag of the passage (the one whose content counts, for an id given twice).</summary>
    public (int Line, int Column) Passage(string id) => _lastById.TryGetValue(id, out var e) ? At(e) : Nowhere;

    /// <summary>
    /// The first element named <paramref name="name"/> inside the passage whose text is
    /// <paramref name="text"/> (any text when null); the passage's start tag when there is none.
    /// </summary>
    public (int Line, int Column) InPassage(string id, string name, string? text = null)
    {
        if (!_lastById.TryGetValue(id, out var passage))
        {
            return Nowhere;
        }

        var found = passage.Descendants(name).FirstOrDefault(e => text is null || e.Value == text);
        return found is null ? At(passage) : At(found);
    }

    /// <summary>The innermost element of the passage whose text holds <paramref name="text"/>; the passage's start tag when none does.</summary>
    public (int Line, int Column) InPassageText(string id, string text)
    {
        if (!_lastById.TryGetValue(id, out var passage))
        {
            return Nowhere;
        }

        var found = passage.Descendants().FirstOrDefault(e => !e.HasElements && e.Value.Contains(text, StringComparison.Ordinal));
        return found is null ? At(passage) : At(found);
    }

    /// <summary>The first element with this name (and attribute value) anywhere in the file.</summary>
    public (int Line, int Column) Anywhere(string name, string? attribute = null, string? value = null)
    {
        var found = _document.Descendants(name).FirstOrDefault(e => attribute is null || e.Attribute(attribute)?.Value == value);
        return found is null ? Nowhere : At(found);
    }

    /// <summary>The declaration of a global variable by its name; the <c>global</c> element when none names it.</summary>
    public (int Line, int Column) GlobalDeclaration(string name)
    {
        var found = _document.Descendants().FirstOrDefault(e => e.Parent?.Name.LocalName == "global" && e.Attribute("name")?.Value == name)
            ?? _document.Descendants("global").FirstOrDefault();
        return found is null ? Nowhere : At(found);
    }

    /// <summary>Every element with this name outside any passage, in document order.</summary>
    public IEnumerable<(int Line, int Column)> Declarations(string name) =>
        _document.Descendants(name).Where(e => !e.Ancestors("passage").Any()).Select(At);

    private static (int Line, int Column) At(XElement element)
    {
        IXmlLineInfo info = element;
        return info.HasLineInfo() ? (info.LineNumber, info.LinePosition) : Nowhere;
    }

    /// <summary>
    /// The words the reader maps to a value, as written: passage and variable types, transitions,
    /// alignments, translation statuses, eases and loop types, with where they stand.
    /// </summary>
    public IEnumerable<(string Element, string What, string Word, (int Line, int Column) At, string? Passage)> Words()
    {
        foreach (var e in _document.Descendants())
        {
            var passage = e.Name.LocalName == "passage" ? e.Attribute("id")?.Value : e.Ancestors("passage").FirstOrDefault()?.Attribute("id")?.Value;
            switch (e.Name.LocalName)
            {
                case "passage" when e.Attribute("type") is { } type:
                    yield return ("passage", "type", type.Value, At(e), passage);
                    break;
                case "next" when e.Attribute("transition") is { } transition:
                    yield return ("next", "transition", transition.Value, At(e), passage);
                    break;
                case "valign" or "tl_status" when !e.HasElements:
                    yield return (e.Name.LocalName, e.Name.LocalName, e.Value, At(e), passage);
                    break;
            }

            if (e.Parent?.Name.LocalName is "global" or "local" && passage is null && e.Attribute("type") is { } varType)
            {
                yield return ("var", "type", varType.Value, At(e), null);
            }

            if (e.Parent?.Name.LocalName == "animations")
            {
                if (e.Attribute("ease") is { } ease)
                {
                    yield return ("animation", "ease", ease.Value, At(e), passage);
                }

                if (e.Attribute("easeLoopType") is { } loop)
                {
                    yield return ("animation", "easeLoopType", loop.Value, At(e), passage);
                }
            }
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Storyloom.Authoring;

/// <summary>
/// The translatable texts of an episode file, each named by where it stands: the passage's id and
/// its place among the passage's texts ("e1_001/t1") or choices ("e1_c_name/c2"). The names need
/// nothing new in the episode format, so every file stays as it was.
/// </summary>
internal static class TranslationText
{
    /// <summary>The document of an episode file, read as the episode reader reads it (no document type declaration).</summary>
    /// <exception cref="XmlException">The text is not well-formed XML.</exception>
    public static XDocument Load(string xml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        return XDocument.Load(reader, LoadOptions.PreserveWhitespace);
    }

    /// <summary>Every translatable text's element, by its name, in file order. A passage id given twice counts once, as the reader keeps one.</summary>
    public static OrderedDictionary<string, XElement> Of(XDocument document)
    {
        var texts = new OrderedDictionary<string, XElement>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var passage in document.Descendants("passage"))
        {
            if (passage.Attribute("id")?.Value is not { } id || !seen.Add(id))
            {
                continue;
            }

            Add(texts, id, "t", passage.Element("textes"));
            Add(texts, id, "c", passage.Element("choices"));
        }

        return texts;
    }

    /// <summary>A short hash of a source text, to tell later which text a translation was made from.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    private static void Add(OrderedDictionary<string, XElement> texts, string id, string kind, XElement? list)
    {
        if (list is null)
        {
            return;
        }

        var n = 0;
        foreach (var child in list.Elements())
        {
            n++;
            if (child.Element("text") is { } text)
            {
                texts[$"{id}/{kind}{n}"] = text;
            }
        }
    }
}

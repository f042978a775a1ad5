/*
 * Converts between a list of XliffUnit records and XLIFF 2.0 text, without touching the disk.
 * Write builds the XML tree from the properties; Read parses text, checks its structure and fills
 * a new instance. The two share the namespace, the sub-state prefix and the note category, so a
 * change to how one stores a state or hash must be matched in the other. Read reports malformed
 * XML and missing required parts as a TranslationFileException carrying the caller's path.
 */
using System.Xml;
using System.Xml.Linq;

namespace Storyloom.Authoring;

/// <summary>
/// A translation file in XLIFF 2.0: one file element for one episode, one unit per text. The state
/// of a unit is the standard one (`translated`, or `initial` for what is not); ours, needs-review or
/// new, goes in its `subState`, and the hash of the source text a translation was made from in a note.
/// </summary>
internal sealed class XliffFile
{
    /// <summary>
    /// Elements are written and looked up with this namespace, while attributes carry none; an
    /// element name without it would match nothing in Read.
    /// </summary>
    public static readonly XNamespace Ns = "urn:oasis:names:tc:xliff:document:2.0";
    private const string SubStatePrefix = "storyloom:";
    private const string HashNote = "storyloom-source-hash";

    public required string SourceLanguage { get; init; }

    public required string TargetLanguage { get; init; }

    /// <summary>The source episode file, relative to the translation file's folder.</summary>
    public required string Original { get; init; }

    public required IReadOnlyList<XliffUnit> Units { get; init; }

    public string Write()
    {
        // The id is the bare file name: an Original of "../e1_001.json" gives "e1_001".
        var file = new XElement(Ns + "file", new XAttribute("id", Path.GetFileNameWithoutExtension(Original)), new XAttribute("original", Original));
        foreach (var unit in Units)
        {
            var segment = new XElement(Ns + "segment", new XAttribute("state", unit.State == TranslationState.Translated ? "translated" : "initial"));
            // A translated unit gets no subState. Both other states are written as "initial", so
            // only the subState tells them apart when read back.
            if (unit.State != TranslationState.Translated)
            {
                segment.Add(new XAttribute("subState", SubStatePrefix + (unit.State == TranslationState.New ? "new" : "needs-review")));
            }

            segment.Add(new XElement(Ns + "source", unit.Source));
            if (unit.Target is not null)
            {
                segment.Add(new XElement(Ns + "target", unit.Target));
            }

            var element = new XElement(Ns + "unit", new XAttribute("id", unit.Id));
            if (unit.SourceHash is not null)
            {
                // Added before the segment because XLIFF 2.0 places a unit's notes ahead of its
                // segments.
                element.Add(new XElement(Ns + "notes", new XElement(Ns + "note", new XAttribute("category", HashNote), unit.SourceHash)));
            }

            element.Add(segment);
            file.Add(element);
        }

        var root = new XElement(Ns + "xliff", new XAttribute("version", "2.0"), new XAttribute("srcLang", SourceLanguage), new XAttribute("trgLang", TargetLanguage), file);
        // Converting an XDocument to a string leaves out its XML declaration, so the declaration
        // is put in front by hand.
        return new XDocument(new XDeclaration("1.0", "utf-8", null), root).Declaration + "\n" + root + "\n";
    }

    /// <exception cref="TranslationFileException">The text is not an XLIFF 2.0 file of one episode.</exception>
    public static XliffFile Read(string path, string text)
    {
        XDocument document;
        try
        {
            document = TranslationText.Load(text);
        }
        catch (XmlException e)
        {
            throw new TranslationFileException(path, $"not well-formed XML: {e.Message}");
        }

        var root = document.Root;
        // The name comparison includes the namespace, so an <xliff> root from another XLIFF
        // version fails here even before its version is compared.
        if (root is null || root.Name != Ns + "xliff" || (string?)root.Attribute("version") != "2.0")
        {
            throw new TranslationFileException(path, "not an XLIFF 2.0 file (the root must be <xliff version=\"2.0\"> in " + Ns.NamespaceName + ")");
        }

        var file = root.Element(Ns + "file") ?? throw new TranslationFileException(path, "it holds no <file> element");
        var units = new List<XliffUnit>();
        // Descendants rather than Elements, so units nested inside group elements are found too,
        // in document order.
        foreach (var unit in file.Descendants(Ns + "unit"))
        {
            var id = (string?)unit.Attribute("id") ?? throw new TranslationFileException(path, "a <unit> has no id");
            var segment = unit.Element(Ns + "segment") ?? throw new TranslationFileException(path, $"the unit \"{id}\" has no <segment>");
            var source = segment.Element(Ns + "source")?.Value ?? throw new TranslationFileException(path, $"the unit \"{id}\" has no <source>");
            var target = segment.Element(Ns + "target")?.Value;
            // The first matching arm wins. A missing target means New even if the state says
            // "translated"; an empty <target/> reads as "", not null, so its attributes decide.
            // With a target, "initial" plus "storyloom:new" gives New, while "initial" alone, or
            // no state, gives NeedsReview.
            var state = ((string?)segment.Attribute("state"), (string?)segment.Attribute("subState")) switch
            {
                (_, _) when target is null => TranslationState.New,
                ("translated" or "reviewed" or "final", _) => TranslationState.Translated,
                (_, SubStatePrefix + "new") => TranslationState.New,
                _ => TranslationState.NeedsReview,
            };
            // Notes of other categories are passed over; without a matching one the hash is null.
            var hash = unit.Element(Ns + "notes")?.Elements(Ns + "note").FirstOrDefault(n => (string?)n.Attribute("category") == HashNote)?.Value;
            units.Add(new XliffUnit(id, source, target, state, hash));
        }

        return new XliffFile
        {
            SourceLanguage = (string?)root.Attribute("srcLang") ?? "",
            TargetLanguage = (string?)root.Attribute("trgLang") ?? throw new TranslationFileException(path, "it names no target language (trgLang)"),
            Original = (string?)file.Attribute("original") ?? throw new TranslationFileException(path, "its <file> names no original episode file"),
            Units = units,
        };
    }
}

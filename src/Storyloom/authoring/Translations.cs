using System.Xml.Linq;

namespace Storyloom.Authoring;

/// <summary>
/// One source language, translation files for the others: the export pairs each source text with
/// its translation in an XLIFF file, the import writes the target language's episode from the
/// source file's structure (ids, targets, locks, assignments, pictures, layout) and the translations.
/// </summary>
internal static class Translations
{
    /// <summary>The translation file of an episode: each source text, its translation and the state of that translation.</summary>
    /// <param name="targetXml">The target language's episode file as it is, if there is one: its texts are the translations.</param>
    /// <param name="previous">The translation file exported before, if any: what each translation was made from.</param>
    /// <exception cref="System.Xml.XmlException">A file is not well-formed XML.</exception>
    public static XliffFile Export(string original, string sourceXml, string sourceLanguage, string targetLanguage, string? targetXml, XliffFile? previous)
    {
        var target = targetXml is null ? null : TranslationText.Of(TranslationText.Load(targetXml));
        var before = previous?.Units.ToDictionary(u => u.Id, StringComparer.Ordinal);
        var units = new List<XliffUnit>();
        foreach (var (id, element) in TranslationText.Of(TranslationText.Load(sourceXml)))
        {
            var source = element.Value;
            var prior = before?.GetValueOrDefault(id);
            var translation = target?.GetValueOrDefault(id)?.Value ?? prior?.Target;
            if (translation is null)
            {
                units.Add(new XliffUnit(id, source, null, TranslationState.New, null));
                continue;
            }

            var madeFrom = MadeFrom(prior) ?? TranslationText.Hash(source);
            var state = madeFrom == TranslationText.Hash(source) ? TranslationState.Translated : TranslationState.NeedsReview;
            units.Add(new XliffUnit(id, source, translation, state, madeFrom));
        }

        return new XliffFile { SourceLanguage = sourceLanguage, TargetLanguage = targetLanguage, Original = original, Units = units };
    }

    /// <summary>
    /// The target language's episode file: the source file with each text replaced by its
    /// translation. A text with no translation keeps the source's words, and is reported; so is a
    /// translation made from an older source text, which is used as it is.
    /// </summary>
    /// <param name="problems">Each text that was not translated, or translated from an older source, with why.</param>
    /// <exception cref="System.Xml.XmlException">The source file is not well-formed XML.</exception>
    public static string Import(XliffFile translations, string sourceXml, out List<(string Id, string Problem)> problems)
    {
        problems = [];
        var document = TranslationText.Load(sourceXml);
        var units = translations.Units.ToDictionary(u => u.Id, StringComparer.Ordinal);
        var texts = TranslationText.Of(document);
        foreach (var (id, element) in texts)
        {
            if (!units.TryGetValue(id, out var unit) || unit.Target is null)
            {
                problems.Add((id, "not translated: the source's words are kept"));
                continue;
            }

            if (Stale(unit, element.Value))
            {
                problems.Add((id, "translated from an older source text: look at it again"));
            }

            element.Value = unit.Target;
        }

        foreach (var unit in translations.Units.Where(u => !texts.ContainsKey(u.Id)))
        {
            problems.Add((unit.Id, "no such text in the source episode: left out"));
        }

        if (document.Root?.Attribute("lang") is { } lang)
        {
            lang.Value = translations.TargetLanguage;
        }

        return (document.Declaration is { } declaration ? declaration + "\n" : "") + document.ToString(SaveOptions.DisableFormatting) + "\n";
    }

    /// <summary>The ids of the translated texts made from an older source text than the source file's now.</summary>
    /// <exception cref="System.Xml.XmlException">The source file is not well-formed XML.</exception>
    public static IEnumerable<(string Id, XliffUnit Unit)> StaleUnits(XliffFile translations, string sourceXml)
    {
        var texts = TranslationText.Of(TranslationText.Load(sourceXml));
        return translations.Units
            .Where(u => u.Target is not null && texts.TryGetValue(u.Id, out var text) && Stale(u, text.Value))
            .Select(u => (u.Id, u));
    }

    // A translation confirmed in the file was made from the unit's source; one to review from the
    // source it kept the hash of.
    private static string? MadeFrom(XliffUnit? unit) => unit switch
    {
        null or { Target: null } => null,
        { State: TranslationState.Translated } => TranslationText.Hash(unit.Source),
        _ => unit.SourceHash,
    };

    private static bool Stale(XliffUnit unit, string source) =>
        unit.State == TranslationState.NeedsReview || MadeFrom(unit) is { } madeFrom && madeFrom != TranslationText.Hash(source);
}

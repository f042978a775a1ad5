/*
 * Checks the localisation table of a content folder in two passes. The first wants a non-empty
 * string for each required key in French and in English. The second compares the key names of the
 * two languages, required or not, and ignores their values. A table that is missing, unparsable or
 * not an object gives one error and ends the check, since neither pass has anything to read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom.Authoring;

/// <summary>The interface texts: every key the screens look up, in both languages, and no key in one language only.</summary>
internal static class LocalisationLint
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, so Check has to write that type out in
    /// full.
    /// </summary>
    public const string File = "localisation.json";

    private static readonly string[] Languages = ["fr", "en"];

    /// <summary>The keys the screens look up (the others are there for screens to come).</summary>
    private static readonly (string Section, string[] Keys)[] Required =
    [
        ("loading", ["loading"]),
        ("error", ["connexionError", "retry"]),
        ("home", ["read", "myEpisode", "featuredSeries", "locked", "season", "quit", "yes", "no"]),
        ("options", ["support_Title", "support_Mail", "support_Facebook", "about_Title", "about_Policy", "about_Condition", "delete"]),
    ];

    public static void Check(string folder, string shown, LintReport report)
    {
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path))
        {
            report.Error(shown, (0, 0), LintRules.LocalisationMissing, null, "the localisation table is missing: the screens show no texts");
            return;
        }

        var text = System.IO.File.ReadAllText(path);
        JsonObject table;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject parsed)
            {
                report.Error(shown, (1, 1), LintRules.LocalisationMissing, null, "the localisation table is not a JSON object");
                return;
            }

            table = parsed;
        }
        catch (JsonException e)
        {
            report.Error(shown, ((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1), LintRules.LocalisationMissing, null, $"the localisation table is not valid JSON: {e.Message}");
            return;
        }

        foreach (var language in Languages)
        {
            foreach (var (section, keys) in Required)
            {
                foreach (var key in keys)
                {
                    if (table[language]?[section]?[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>().Length == 0)
                    {
                        report.Error(shown, (1, 1), LintRules.LocalisationMissing, null, $"{language}/{section}/{key} is missing or empty: the screen shows nothing there");
                    }
                }
            }
        }

        // A required key absent from one language only is reported twice, as missing above and as
        // a parity error here.
        var fr = Keys(table["fr"]);
        var en = Keys(table["en"]);
        foreach (var key in fr.Except(en))
        {
            report.Error(shown, (1, 1), LintRules.LocalisationParity, null, $"{key} is in French only");
        }

        foreach (var key in en.Except(fr))
        {
            report.Error(shown, (1, 1), LintRules.LocalisationParity, null, $"{key} is in English only");
        }
    }

    /// <summary>
    /// Flattens a language to "section/key" names, such as "home/read". A section that is not an
    /// object gives its bare name, so it differs from a proper section of the same name; a language
    /// that is not an object gives an empty list.
    /// </summary>
    private static List<string> Keys(JsonNode? language) =>
        language is JsonObject sections
            ? sections.SelectMany(s => s.Value is JsonObject keys ? keys.Select(k => $"{s.Key}/{k.Key}") : [s.Key]).ToList()
            : [];
}

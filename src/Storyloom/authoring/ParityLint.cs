/*
 * Compares the linted French and English versions of one episode and reports each difference as an
 * error in the English file. Check first looks for passages that only one side has, then compares
 * the first passage and the variable tables, then walks the passages both share. Most comparisons
 * turn a list into one string and compare the strings, so order and spelling count, and the same
 * strings serve in the message.
 */
namespace Storyloom.Authoring;

/// <summary>
/// The two languages of an episode tell one story: the same passages, ways, locks, assignments,
/// variables and pictures; only the words differ. A save made in one language resumes in the other.
/// </summary>
internal static class ParityLint
{
    public static void Check(string englishFile, EpisodeLintResult french, EpisodeLintResult english, LintReport report)
    {
        var fr = french.Episode.D_Passage;
        var en = english.Episode.D_Passage;
        // Places the error at the passage's line in the English file, or at 1:1 when there is no
        // id or the map has no line for it.
        void Differ(string? id, string message) =>
            report.Error(englishFile, id is null ? (1, 1) : english.Map.Passage(id) is { Line: > 0 } at ? at : (1, 1), LintRules.Parity, id, message);

        foreach (var id in fr.Keys.Where(id => !en.ContainsKey(id)))
        {
            // The id is passed as null because the English file has no such passage to point at;
            // the message names it instead.
            Differ(null, $"the passage \"{id}\" of the French file is missing here");
        }

        foreach (var id in en.Keys.Where(id => !fr.ContainsKey(id)))
        {
            Differ(id, "this passage is not in the French file");
        }

        if (french.Episode.idFirstPassage != english.Episode.idFirstPassage)
        {
            Differ(english.Episode.idFirstPassage, $"the episode starts here, the French one at \"{french.Episode.idFirstPassage}\"");
        }

        CompareTables("global", french.Globals, english.Globals, Differ);
        CompareTables("local", french.Locals, english.Locals, Differ);
        foreach (var (id, a) in fr)
        {
            if (!en.TryGetValue(id, out var b))
            {
                continue;
            }

            if (a.type != b.type)
            {
                Differ(id, $"the passage is a {b.type} here and a {a.type} in French");
                // Ways out depend on the type, so comparing further would only repeat this one
                // difference in other words.
                continue;
            }

            if (Links(a) != Links(b))
            {
                Differ(id, $"the passage leads to {Links(b)} here and to {Links(a)} in French");
            }

            if (a.L_Choice.Count != b.L_Choice.Count)
            {
                Differ(id, $"{b.L_Choice.Count} choices here, {a.L_Choice.Count} in French");
            }

            if (Conditions(a) != Conditions(b))
            {
                Differ(id, $"the conditions differ: {Conditions(b)} here, {Conditions(a)} in French");
            }

            if (string.Join("; ", a.L_SetVariable) != string.Join("; ", b.L_SetVariable))
            {
                Differ(id, $"the assignments differ: \"{string.Join("; ", b.L_SetVariable)}\" here, \"{string.Join("; ", a.L_SetVariable)}\" in French");
            }

            // A passage without an entry counts as having no pictures, so an absent entry equals
            // an empty list.
            var picturesFr = french.Pictures.GetValueOrDefault(id) ?? [];
            var picturesEn = english.Pictures.GetValueOrDefault(id) ?? [];
            if (!picturesFr.SequenceEqual(picturesEn, StringComparer.Ordinal))
            {
                Differ(id, $"the pictures differ: {string.Join(", ", picturesEn)} here, {string.Join(", ", picturesFr)} in French");
            }
        }
    }

    private static void CompareTables(string kind, IReadOnlyDictionary<string, Variables.VariableType> fr, IReadOnlyDictionary<string, Variables.VariableType> en, Action<string?, string> differ)
    {
        // Renders a table as "name (type)" items in its own order, so the same variables listed in
        // another order also count as a difference.
        string Show(IReadOnlyDictionary<string, Variables.VariableType> t) => string.Join(", ", t.Select(v => $"{v.Key} ({v.Value})"));
        if (Show(fr) != Show(en))
        {
            differ(null, $"the {kind} variables differ: {Show(en)} here, {Show(fr)} in French");
        }
    }

    private static string Links(Passage p) => string.Join(", ", PassageLinks.Of(p).Select(l => $"\"{l.Target}\""));

    /// <summary>
    /// Joins the branch expressions, then one item per choice with its locks linked by " &amp;&amp;
    /// ". A choice without locks still leaves an empty item, so a lock x on the first of two
    /// choices gives "x | " and on the second " | x", and moving a lock shows up as a difference.
    /// </summary>
    private static string Conditions(Passage p) => string.Join(" | ",
        p.L_Condition.Select(c => c.expression ?? "")
            .Concat(p.L_Choice.Select(c => string.Join(" && ", c.conditions.Select(x => x.expression ?? "")))));
}

/*
 * Compares in both directions: first each choice passage of the episode is looked up in the
 * statistics, then each key of the statistics is looked up in the episode. Shares that are absent
 * or too few, and choices in a harmful order, are reported at the passage in the episode file.
 * Faulty shares and unknown keys are reported in the statistics file, at the place Find gives.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom.Authoring;

/// <summary>
/// The readers' choice statistics against the episode's choice passages. The choice buttons read
/// the share at the place a choice has among the offered ones, so the checks follow that.
/// </summary>
internal static class StatisticsLint
{
    /// <summary>How far the shares of a passage may add up from 1 (they are rounded to hundredths).</summary>
    private const decimal SumTolerance = 0.011m;

    /// <summary>
    /// The text must be the one the statistics were parsed from, since positions are found by
    /// searching it.
    /// </summary>
    public static void Check(string episodeFile, Episode episode, EpisodeSourceMap map, JsonObject statistics, string file, string text, LintReport report)
    {
        foreach (var (id, passage) in episode.D_Passage)
        {
            if (passage.type != Variables.PassageType.Choice)
            {
                continue;
            }

            var count = passage.L_Choice.Count;
            // An absent key, a null and a value that is no array all take this branch.
            if (statistics[id] is not JsonArray shares)
            {
                report.Error(episodeFile, map.Passage(id), LintRules.StatisticsMissing, id,
                    $"{file} has no shares for this choice passage: every button reads 0%");
            }
            else if (shares.Count < count)
            {
                report.Error(episodeFile, map.Passage(id), LintRules.StatisticsMissing, id,
                    $"{file} has {shares.Count} shares for the {count} choices: the buttons after the {Ordinal(shares.Count)} read 0%");
            }
            else
            {
                CheckShares(id, shares, count, file, text, report);
            }

            // Looks for a choice with conditions that has one without conditions after it. With
            // choices free, conditional, free, the second is reported as standing before the
            // third; with free, free, conditional, nothing is.
            for (var i = 0; i < count; i++)
            {
                if (passage.L_Choice[i].conditions.Length == 0)
                {
                    continue;
                }

                var later = passage.L_Choice.FindIndex(i + 1, c => c.conditions.Length == 0);
                if (later >= 0)
                {
                    report.Error(episodeFile, map.InPassage(id, "target", passage.L_Choice[i].target), LintRules.StatisticsShift, id,
                        $"choice {i + 1} has conditions and stands before choice {later + 1}, which has none: while it is locked, the choices after it show the shares of the places before theirs; put locked choices last");
                    // One finding per passage is enough, as it already asks for the order to be
                    // changed.
                    break;
                }
            }
        }

        foreach (var (key, _) in statistics)
        {
            if (!episode.D_Passage.TryGetValue(key, out var passage) || passage.type != Variables.PassageType.Choice)
            {
                report.Warning(file, Find(text, key), LintRules.StatisticsInvalid, null, $"\"{key}\" is no choice passage of {episodeFile}");
            }
        }
    }

    private static void CheckShares(string id, JsonArray shares, int count, string file, string text, LintReport report)
    {
        // Findings about single shares point at the passage's key, not at the share itself.
        var at = Find(text, id);
        if (shares.Count > count)
        {
            report.Warning(file, at, LintRules.StatisticsInvalid, id, $"{shares.Count} shares for {count} choices: the last {shares.Count - count} are never shown");
        }

        var sum = 0m;
        // Shares beyond the number of choices are neither checked nor added up.
        foreach (var share in shares.Take(count))
        {
            if (share is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue<decimal>(out var number) || number < 0 || number > 1)
            {
                report.Error(file, at, LintRules.StatisticsInvalid, id, $"the share {share?.ToJsonString() ?? "null"} is not a number from 0 to 1");
                // A sum without this share would mean nothing, so the check of the total is
                // skipped.
                return;
            }

            sum += number;
        }

        // Three shares of 0.33 give 0.99, which is 0.01 off and passes; a total of 0.98 is 0.02
        // off and is reported.
        if (Math.Abs(sum - 1) > SumTolerance)
        {
            report.Warning(file, at, LintRules.StatisticsInvalid, id, $"the shares add up to {sum}, not 1");
        }
    }

    /// <summary>Where the key stands in the JSON text (JSON trees keep no positions).</summary>
    private static (int, int) Find(string text, string key)
    {
        // Searches for the key in quotes, escaped as JsonEncodedText writes it. A key that the
        // file spells otherwise is not found and gets (1, 1).
        var index = text.IndexOf($"\"{JsonEncodedText.Encode(key).Value}\"", StringComparison.Ordinal);
        if (index < 0)
        {
            return (1, 1);
        }

        var line = 1 + text.AsSpan(0, index).Count('\n');
        // Counts from the last line break before the key. With a brace, a line break and two
        // spaces before it, index is 4 and the break is at 1, so the column is 4 - 2 + 1 = 3. On
        // the first line LastIndexOf gives -1, and the column is index + 1.
        var column = index - (text.LastIndexOf('\n', Math.Max(0, index - 1)) + 1) + 1;
        return (line, column);
    }

    private static string Ordinal(int n) => n switch
    {
        1 => "first",
        2 => "second",
        3 => "third",
        _ => $"{n}th",
    };
}

/*
 * Collects findings about a series folder in one LintReport. Run reads and compares the two
 * descriptions, has the localisation table checked, then hands each episode of the French
 * description, or of the English one if the French could not be read, to LintEpisode. Two
 * collections travel through those calls: the types of the globals declared so far, and the file
 * names the description accounts for. The closing search for unnamed episode files relies on the
 * second, so it must stay after the loop.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Logic;

namespace Storyloom.Authoring;

/// <summary>
/// Lints a whole series folder: the two descriptions, every episode they name in both languages
/// (in the description's order, so globals carry from one to the next), the statistics, the
/// localisation table and the pictures.
/// </summary>
internal sealed class SeriesLint
{
    public const string FrenchDescription = "jsonSerieDescription_fr.json";
    public const string EnglishDescription = "jsonSerieDescription.json";

    private readonly string _folder;
    private readonly LintReport _report;
    private readonly PictureIndex _pictures;

    private SeriesLint(string folder, LintReport report)
    {
        _folder = folder;
        _report = report;
        _pictures = new PictureIndex([folder]);
    }

    public static void Run(string folder, LintReport report) => new SeriesLint(folder, report).Run();

    private string Shown(string name) => Path.Combine(_folder, name);

    private void Run()
    {
        var french = ReadDescription(FrenchDescription);
        var english = ReadDescription(EnglishDescription);
        // A description that could not be read has already put its own error in the report, so the
        // two are compared only when both are there.
        if (french is not null && english is not null && Skeleton(french.Value.Tree) != Skeleton(english.Value.Tree))
        {
            _report.Error(Shown(EnglishDescription), (1, 1), LintRules.SeriesDescription, null,
                $"the French and English descriptions list different seasons or episodes (ids and numbers); {FrenchDescription} says {Skeleton(french.Value.Tree)}");
        }

        // This stands before the early return below, so the table is checked even when neither
        // description can be read.
        LocalisationLint.Check(_folder, Shown(LocalisationLint.File), _report);
        _report.FilesChecked++;
        // With neither description the search for unnamed files is skipped too: nothing would be
        // in the set, and each episode file would be reported.
        if ((french ?? english) is not { } description)
        {
            return;
        }

        // Filled by LintEpisode after each episode, so an episode sees only what those before it
        // declare.
        var carried = new Dictionary<string, Variables.VariableType>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        // Declared outside both loops: it marks the first episode of the series, not of each
        // season.
        var first = true;
        foreach (var season in description.Serie.Seasons)
        {
            foreach (var info in season.Episodes)
            {
                var number = SeriesLayout.NumberOfRank(info.Number);
                LintEpisode(number, info.Id, description.File, carried, named, first);
                first = false;
            }
        }

        // The sort keeps the report in the same order whatever order the file system lists the
        // files in.
        foreach (var file in Directory.EnumerateFiles(_folder, SeriesLayout.EpisodeFilePattern).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal))
        {
            // The search pattern is only a first filter; a file counts as an episode when its name
            // also parses.
            if (SeriesLayout.TryParseEpisodeFile(file, out _, out _) && !named.Contains(file))
            {
                _report.Error(Shown(file), (0, 0), LintRules.SeriesMissingFile, null, "no episode of the series description names this file, so no reader ever sees it");
            }
        }
    }

    /// <summary>
    /// Lints one episode in both languages, then adds its globals to carried for the episodes that
    /// follow. Both of its file names go into named, whether or not the files exist.
    /// </summary>
    private void LintEpisode(int number, int id, string descriptionFile, Dictionary<string, Variables.VariableType> carried, HashSet<string> named, bool first)
    {
        var statisticsName = ChoiceStatistics.Folder + number + ".json";
        var statistics = ReadStatistics(statisticsName);
        var results = new List<EpisodeLintResult?>();
        // A copy, so what is added to carried at the end does not change what the two lint
        // contexts were given. Both languages start from the same globals.
        var before = new Dictionary<string, Variables.VariableType>(carried, StringComparer.Ordinal);
        // French comes first and each turn adds exactly one entry, null when there is no result.
        // The checks below depend on that: results[0] is the French file and results[1] the
        // English one.
        foreach (var isFrench in new[] { true, false })
        {
            var name = SeriesLayout.EpisodeFile(number, isFrench ? "fr" : "en");
            named.Add(name);
            var path = Path.Combine(_folder, name);
            if (!File.Exists(path))
            {
                _report.Error(Shown(descriptionFile), (0, 0), LintRules.SeriesMissingFile, null, $"the episode {id} (number {number}) has no file {name}");
                results.Add(null);
                continue;
            }

            _report.FilesChecked++;
            // The statistics go with the French run only, so a mismatch between them and the
            // choices is not reported once per language.
            var context = new EpisodeLintContext
            {
                Carried = before,
                Pictures = _pictures,
                Statistics = isFrench ? statistics : null,
                French = isFrench,
            };
            var result = EpisodeLint.RunFile(Shown(name), path, context, _report);
            results.Add(result);
            // Before the first episode nothing is carried, so the check would warn of each global
            // that it reads and leaves unset.
            if (result is not null && !first)
            {
                CheckCarried(Shown(name), result, before);
            }
        }

        if (results[0] is { } fr && results[1] is { } en)
        {
            ParityLint.Check(Shown(SeriesLayout.EpisodeFile(number, "en")), fr, en, _report);
        }

        // CheckTranslation reads the French file again from the disk, so a French result is
        // required here as well as an English one.
        if (results[0] is not null && results[1] is { } english)
        {
            CheckTranslation(number, english);
        }

        // The first result that is not null speaks for the episode: the French one, or the English
        // one when the French gave none. With neither, carried stays as it was.
        foreach (var result in results.OfType<EpisodeLintResult>().Take(1))
        {
            foreach (var (name, type) in result.Globals)
            {
                // Assigning by key lets a later declaration of the same global replace the earlier
                // type, where Add would throw.
                carried[name] = type;
            }
        }
    }

    /// <summary>The English texts whose translation file says they were made from an older French text.</summary>
    private void CheckTranslation(int number, EpisodeLintResult english)
    {
        var name = SeriesLayout.TranslationFile(number, "en");
        var path = Path.Combine(_folder, name);
        // A translation file is optional: without one there is nothing to compare, and no finding.
        if (!File.Exists(path))
        {
            return;
        }

        _report.FilesChecked++;
        try
        {
            var translations = XliffFile.Read(Shown(name), File.ReadAllText(path));
            foreach (var (id, unit) in Translations.StaleUnits(translations, File.ReadAllText(Path.Combine(_folder, SeriesLayout.EpisodeFile(number, "fr")))))
            {
                // Only the last slash separates the passage from the rest: "a/b/c" gives "a/b".
                // The id must hold a slash, since an index of -1 would make the range throw.
                var passage = id[..id.LastIndexOf('/')];
                // The warning points at the passage in the English episode, while its message
                // names the translation file to export.
                _report.Warning(Shown(SeriesLayout.EpisodeFile(number, "en")), english.Map.Passage(passage), LintRules.TranslationStale, passage,
                    $"the translation of {id} was made from an older French text (the French now reads \"{EpisodeLint.Shorten(unit.Source)}\"): export {name} again and review it");
            }
        }
        catch (Exception e) when (e is TranslationFileException or System.Xml.XmlException)
        {
            _report.Error(Shown(name), (1, 1), LintRules.TranslationStale, null, e.Message);
        }
    }

    /// <summary>A global the episode reads but never sets, and that no earlier episode declares: it always holds its default.</summary>
    private void CheckCarried(string file, EpisodeLintResult result, Dictionary<string, Variables.VariableType> before)
    {
        foreach (var (name, _) in result.Globals)
        {
            // The dictionary before holds earlier episodes only, so this episode's own declaration
            // does not silence the warning; a write anywhere in it does.
            if (result.Reads.TryGetValue(name, out var passage) && !result.Writes.Contains(name) && !before.ContainsKey(name))
            {
                _report.Warning(file, result.Map.GlobalDeclaration(name), LintRules.CarriedVariable, passage,
                    $"the global \"{name}\" is read (first in passage \"{passage}\") but no earlier episode declares or sets it, and this one never sets it: it always holds its default");
            }
        }
    }

    /// <summary>
    /// Gives null after reporting one error when the file is absent, is not valid JSON or is not an
    /// object. The raw text is returned beside the tree so that findings can be given a position in
    /// it.
    /// </summary>
    private (JsonObject Tree, string File, string Text)? ReadStatistics(string name)
    {
        var path = Path.Combine(_folder, name);
        if (!File.Exists(path))
        {
            _report.Error(Shown(name), (0, 0), LintRules.StatisticsMissing, null, "the episode has no choice statistics file: every button reads 0%");
            return null;
        }

        _report.FilesChecked++;
        var text = File.ReadAllText(path);
        try
        {
            // The JSON literal null parses to a null node, so it fails this test and is reported
            // as no object.
            if (JsonNode.Parse(text) is JsonObject tree)
            {
                return (tree, Shown(name), text);
            }

            _report.Error(Shown(name), (1, 1), LintRules.StatisticsInvalid, null, "the choice statistics are not a JSON object");
        }
        catch (JsonException e)
        {
            _report.Error(Shown(name), ((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1), LintRules.StatisticsInvalid, null, $"the choice statistics are not valid JSON: {e.Message}");
        }

        return null;
    }

    /// <summary>
    /// Gives null as soon as a problem leaves no usable description. File is the bare name here,
    /// unlike in ReadStatistics, because LintEpisode passes it through Shown itself.
    /// </summary>
    private (JsonObject Tree, SerieDescription Serie, string File)? ReadDescription(string name)
    {
        var path = Path.Combine(_folder, name);
        if (!File.Exists(path))
        {
            _report.Error(Shown(name), (0, 0), LintRules.SeriesMissingFile, null, "the series description is missing");
            return null;
        }

        _report.FilesChecked++;
        JsonObject tree;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject parsed)
            {
                _report.Error(Shown(name), (1, 1), LintRules.SeriesDescription, null, "the series description is not a JSON object");
                return null;
            }

            tree = parsed;
        }
        catch (JsonException e)
        {
            _report.Error(Shown(name), ((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1), LintRules.SeriesDescription, null, $"the series description is not valid JSON: {e.Message}");
            return null;
        }

        var seasons = tree["seasons"] as JsonArray;
        // Absent seasons, or seasons that are no array, end in the same error as a list without a
        // number 0. Entries that are no object, or whose number is no integer, are passed over
        // instead of throwing.
        if (seasons is null || !seasons.Any(s => s is JsonObject o && o["number"] is JsonValue v && v.TryGetValue<int>(out var n) && n == 0))
        {
            _report.Error(Shown(name), (1, 1), LintRules.NoFirstSeason, null, "no season has the number 0: the series page has no season to open on");
            return null;
        }

        SerieDescription serie;
        try
        {
            serie = SerieDescription.Read(tree);
        }
        catch (SerieDescriptionException e)
        {
            _report.Error(Shown(name), (1, 1), LintRules.SeriesDescription, null, e.Message);
            return null;
        }

        // What this reports does not discard the description, so the episodes are still linted.
        CheckDescription(Shown(name), tree, serie);
        return (tree, serie, name);
    }

    /// <summary>What the series page shows beyond the records: a description, an author, names; one episode per rank.</summary>
    private void CheckDescription(string file, JsonObject tree, SerieDescription serie)
    {
        // The kind is tested before the value is read, because GetValue would throw on a number or
        // an object.
        if (tree["description"] is not JsonValue d || d.GetValueKind() != JsonValueKind.String || d.GetValue<string>().Length == 0)
        {
            _report.Error(file, (1, 1), LintRules.SeriesDescription, null, "the \"description\" is missing or empty");
        }

        if (tree["authors"] is not JsonArray { Count: > 0 } authors || authors[0]?["name"] is not JsonValue a || a.GetValueKind() != JsonValueKind.String || a.GetValue<string>().Length == 0)
        {
            _report.Error(file, (1, 1), LintRules.SeriesDescription, null, "the first author has no name");
        }

        // One set for all seasons: if the first season has numbers 1 and 2 and the second starts
        // at 2 again, the second 2 is reported.
        var ranks = new HashSet<int>();
        foreach (var season in serie.Seasons)
        {
            if (season.Episodes.Count == 0)
            {
                _report.Error(file, (1, 1), LintRules.SeriesDescription, null, $"the season {season.Id} has no episodes");
            }

            foreach (var episode in season.Episodes)
            {
                if (episode.Name.Length == 0)
                {
                    _report.Error(file, (1, 1), LintRules.SeriesDescription, null, $"the episode {episode.Id} has no name");
                }

                if (!ranks.Add(episode.Number))
                {
                    _report.Error(file, (1, 1), LintRules.SeriesDescription, null, $"the episode number {episode.Number} is used twice (again by episode {episode.Id}): both would read the same file");
                }
            }
        }
    }

    /// <summary>
    /// Reduces a description to its ids and numbers in file order, for example "season 5 #0: 10 #1,
    /// 11 #2". Names and other texts are left out because they may differ between languages; a
    /// different order does count as a difference.
    /// </summary>
    private static string Skeleton(JsonObject tree) => string.Join("; ",
        (tree["seasons"] as JsonArray ?? []).Select(s => $"season {s?["id"]} #{s?["number"]}: " +
            string.Join(", ", (s?["episodes"] as JsonArray ?? []).Select(e => $"{e?["id"]} #{e?["number"]}"))));
}

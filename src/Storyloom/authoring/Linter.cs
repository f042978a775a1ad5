using System.Text.Json;
using System.Text.Json.Nodes;

namespace Storyloom.Authoring;

/// <summary>The lint entry points: a whole series folder, or episode files on their own.</summary>
public static class Linter
{
    /// <summary>The series shipped with the app, beside the executable.</summary>
    public static string PackagedContent => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Lints the series in <paramref name="contentFolder"/>: descriptions, episodes, statistics, localisation, pictures.</summary>
    public static LintReport LintSeries(string contentFolder)
    {
        var report = new LintReport();
        SeriesLint.Run(contentFolder, report);
        return report;
    }

    /// <summary>
    /// Lints episode files on their own. Pictures are looked up in <paramref name="contentFolder"/>,
    /// then among the packaged ones, as the player does; statistics are checked only when given.
    /// </summary>
    /// <exception cref="IOException">A file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be read.</exception>
    public static LintReport LintFiles(IReadOnlyList<string> files, string? contentFolder = null, string? statisticsFile = null)
    {
        var report = new LintReport();
        var pictures = new PictureIndex(contentFolder is null ? [PackagedContent] : [contentFolder, PackagedContent]);
        (JsonObject, string, string)? statistics = null;
        if (statisticsFile is not null)
        {
            report.FilesChecked++;
            var text = File.ReadAllText(statisticsFile);
            try
            {
                if (JsonNode.Parse(text) is JsonObject tree)
                {
                    statistics = (tree, statisticsFile, text);
                }
                else
                {
                    report.Error(statisticsFile, (1, 1), LintRules.StatisticsInvalid, null, "the choice statistics are not a JSON object");
                }
            }
            catch (JsonException e)
            {
                report.Error(statisticsFile, ((int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1), LintRules.StatisticsInvalid, null, $"the choice statistics are not valid JSON: {e.Message}");
            }
        }

        foreach (var file in files)
        {
            report.FilesChecked++;
            var context = new EpisodeLintContext
            {
                Pictures = pictures,
                Statistics = statistics,
                French = SeriesLayout.TryParseEpisodeFile(Path.GetFileName(file), out _, out var language) && language == "fr",
            };
            EpisodeLint.RunFile(file, file, context, report);
        }

        return report;
    }
}

using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;
using Storyloom.Player;

namespace Storyloom.Shell;

/// <summary>
/// The arguments the episode screen takes when it is opened directly: `episode=E3` opens the third
/// episode of the packaged series (its text is E3-zov.xml) instead of the series' current one.
/// </summary>
internal static class EpisodeSceneArguments
{
    public const string Episode = "episode";

    public static IReadOnlyList<string> Keys { get; } = [Episode];

    /// <summary>Why <paramref name="value"/> names no packaged episode in <paramref name="contentFolder"/>, or null when it names one.</summary>
    public static string? Problem(string value, string contentFolder)
    {
        if (!TryParse(value, out var rank))
        {
            return $"an episode is named by its number, E1, E2, ... (got '{value}')";
        }

        var known = PackagedNumbers(contentFolder);
        return known.Contains(rank + 1)
            ? null
            : $"the packaged series has no episode {value} (it has {(known.Count == 0 ? "none" : string.Join(", ", known.Select(n => "E" + n.ToString(CultureInfo.InvariantCulture))))})";
    }

    /// <summary>
    /// Makes the episode the scene was asked for the current one. Only when it is not current yet: a
    /// reload of the screen (a replay after a missing passage) keeps the state the reload set up.
    /// </summary>
    public static void Apply(Scene scene)
    {
        if (!scene.Arguments.TryGetValue(Episode, out var value) || !TryParse(value, out var rank) || Variables.serieInfo is not { } serie)
        {
            return;
        }

        foreach (var (seasonId, season) in serie.D_Season)
        {
            foreach (var (episodeId, info) in season.D_Episode)
            {
                if (info.episodeRank != rank)
                {
                    continue;
                }

                if (Variables.idCurrentSeason != seasonId || Variables.idCurrentEpisode != episodeId)
                {
                    EpisodeSession.Choose(Variables.idCurrentSerie, seasonId, episodeId);
                }

                return;
            }
        }

        Log.Error($"SCENE: the series has no episode {value}; the current episode opens");
    }

    private static bool TryParse(string value, out int rank)
    {
        rank = -1;
        if (value.Length < 2 || value[0] is not ('E' or 'e')
            || !int.TryParse(value.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            return false;
        }

        rank = number - 1;
        return true;
    }

    /// <summary>The episode numbers whose text the content folder holds (E1-zov.xml is 1), in order.</summary>
    private static List<int> PackagedNumbers(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
        {
            return [];
        }

        return [.. Directory.EnumerateFiles(contentFolder, SeriesLayout.EpisodeFilePattern)
            .Select(f => SeriesLayout.TryParseEpisodeFile(Path.GetFileName(f), out var number, out var language) && language == "fr" ? number : 0)
            .Where(n => n > 0)
            .Order()];
    }
}

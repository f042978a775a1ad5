using System.Globalization;

namespace Storyloom;

/// <summary>
/// The series progress built from the series description merged with the saved progress: a pure
/// function of the two, which loads and saves nothing (the lobby does both).
/// </summary>
internal sealed class SeriesProgress
{
    private SeriesProgress(SerieInfo serie, IReadOnlyList<string> dropped)
    {
        Serie = serie;
        Dropped = dropped;
    }

    /// <summary>The progress records, new ones: the saved record is never changed.</summary>
    public SerieInfo Serie { get; }

    /// <summary>
    /// What the saved record held that the description has no place for (a season or an episode
    /// it does not list, a status no version writes, a current episode that is not there), in words;
    /// empty when the saved record matched. The rest of the record was kept.
    /// </summary>
    public IReadOnlyList<string> Dropped { get; }

    /// <summary>
    /// Builds the progress of the series <paramref name="description"/> lists, in its order, with
    /// its names, ranks and links. An episode the saved record holds keeps its status and
    /// progression (matched by its id, wherever the record kept it); a new one opens when it is the
    /// first of the series, when the episode before it is finished, or for a tester, and is closed
    /// otherwise. A saved record that holds more, or holds it elsewhere, than the description does
    /// not stop the building: what does not match is left out and named in <see cref="Dropped"/>.
    /// </summary>
    /// <param name="saved">The saved progress; null when there is none.</param>
    /// <param name="isTester">Whether the reader is a tester, whose closed episodes all open.</param>
    internal static SeriesProgress Build(SerieDescription description, SerieInfo? saved, bool isTester)
    {
        var serie = new SerieInfo();
        var dropped = new List<string>();
        var seasons = description.Seasons;
        var savedEpisodes = SavedEpisodes(saved, seasons, dropped);
        for (var i = 0; i < seasons.Count; i++)
        {
            var season = seasons[i];
            var info = new SeasonInfo { seasonRank = season.Number, idNextSeason = i + 1 < seasons.Count ? seasons[i + 1].Id : -1 };
            serie.D_Season.Add(season.Id, info);
            for (var j = 0; j < season.Episodes.Count; j++)
            {
                var episode = season.Episodes[j];

                // Reading order runs across seasons: the first episode of a season follows the last of the one before.
                var (previousSeason, previous) = j > 0 ? (season, season.Episodes[j - 1])
                    : i > 0 ? (seasons[i - 1], seasons[i - 1].Episodes[^1])
                    : (null, default);
                var previousId = previousSeason is null ? -1 : previous.Id;
                if (savedEpisodes.Remove(episode.Id, out var found) && found.Episode is var kept)
                {
                    if (Enum.IsDefined(kept.status))
                    {
                        info.D_Episode.Add(episode.Id, new EpisodeInfo(episode.Id, kept.status) { progression = kept.progression });
                    }
                    else
                    {
                        dropped.Add($"the status {((int)kept.status).ToString(CultureInfo.InvariantCulture)} of episode {Id(episode.Id)}");
                    }
                }

                serie.UpdateEpisode(season.Id, episode.Id, previousId, episode.Name, episode.Number, isTester);
                var held = serie.FindEpisode(season.Id, episode.Id)
                    ?? throw new InvalidOperationException($"episode {episode.Id} of season {season.Id} was not added to the series progress");
                held.idPreviousEpisode = previousId;
                held.idNextEpisode = -1;
                if (previousSeason is not null)
                {
                    serie.FindEpisode(previousSeason.Id, previous.Id)!.idNextEpisode = episode.Id;
                }
            }
        }

        if (saved is not null)
        {
            foreach (var (seasonId, season) in saved.D_Season)
            {
                if (!serie.D_Season.ContainsKey(seasonId))
                {
                    dropped.Add($"season {Id(seasonId)}");
                }
            }

            foreach (var (episodeId, (seasonId, _)) in savedEpisodes)
            {
                if (serie.D_Season.ContainsKey(seasonId))
                {
                    dropped.Add($"episode {Id(episodeId)} of season {Id(seasonId)}");
                }
            }

            KeepCurrent(serie, saved, dropped);
        }

        return new SeriesProgress(serie, dropped);
    }

    // Each saved episode by its id, from the season the description puts it in when the record has
    // it there, else from the first season of the record that holds it. Ids are unique within a
    // series, so any other copy is one the description cannot place.
    private static Dictionary<int, (int SeasonId, EpisodeInfo Episode)> SavedEpisodes(SerieInfo? saved, IReadOnlyList<SerieDescription.Season> seasons, List<string> dropped)
    {
        var episodes = new Dictionary<int, (int SeasonId, EpisodeInfo Episode)>();
        if (saved is null)
        {
            return episodes;
        }

        var listedIn = new Dictionary<int, int>();
        foreach (var season in seasons)
        {
            foreach (var episode in season.Episodes)
            {
                listedIn[episode.Id] = season.Id;
            }
        }

        foreach (var (seasonId, season) in saved.D_Season)
        {
            foreach (var (episodeId, episode) in season.D_Episode)
            {
                if (!episodes.TryGetValue(episodeId, out var first))
                {
                    episodes[episodeId] = (seasonId, episode);
                    continue;
                }

                var keepThis = listedIn.TryGetValue(episodeId, out var home) && home == seasonId;
                var otherSeason = keepThis ? first.SeasonId : seasonId;
                if (keepThis)
                {
                    episodes[episodeId] = (seasonId, episode);
                }

                dropped.Add($"a second copy of episode {Id(episodeId)} in season {Id(otherSeason)}");
            }
        }

        return episodes;
    }

    // The saved current episode stays current where the description has it (in whichever season);
    // otherwise the play button starts the first open episode in reading order, or the last one
    // finished when every episode is.
    private static void KeepCurrent(SerieInfo serie, SerieInfo saved, List<string> dropped)
    {
        foreach (var (seasonId, season) in serie.D_Season)
        {
            if (season.D_Episode.ContainsKey(saved.currentEpisode))
            {
                (serie.currentSeason, serie.currentEpisode) = (seasonId, saved.currentEpisode);
                return;
            }
        }

        dropped.Add($"the current episode {Id(saved.currentEpisode)} of season {Id(saved.currentSeason)}");
        var all = serie.D_Season.SelectMany(s => s.Value.D_Episode.Values.Select(e => (Season: s.Key, Episode: e))).ToList();
        var (current, episode) = all.FirstOrDefault(e => e.Episode.status == Variables.episodeStatus.Open);
        if (episode is null)
        {
            (current, episode) = all.LastOrDefault(e => e.Episode.status == Variables.episodeStatus.Finish);
        }

        if (episode is null && all.Count > 0)
        {
            (current, episode) = all[0];
        }

        if (episode is not null)
        {
            (serie.currentSeason, serie.currentEpisode) = (current, episode.episodeId);
        }
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

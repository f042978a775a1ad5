namespace Storyloom;

/// <summary>
/// The reader's progress through the series, kept in the series save file.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class SerieInfo
{
    public SerieInfo()
    {
    }

    /// <summary>The seasons by id, in the order of the series description.</summary>
    public OrderedDictionary<int, SeasonInfo> D_Season { get; set; } = new();

    /// <summary>Season of the episode the series page's play button starts.</summary>
    public int currentSeason { get; set; }

    /// <summary>Id of the episode the series page's play button starts.</summary>
    public int currentEpisode { get; set; }

    /// <summary>The progress of an episode; null when the series has no such season or the season no such episode.</summary>
    internal EpisodeInfo? FindEpisode(int seasonId, int episodeId) =>
        D_Season.TryGetValue(seasonId, out var season) && season.D_Episode.TryGetValue(episodeId, out var episode) ? episode : null;

    /// <summary>
    /// Adds an episode to a season, or refreshes the name and rank of one the season has. A new
    /// episode opens when it is the first of the series (and becomes the current one), when its
    /// previous episode is finished, or for a tester; otherwise it is closed. An existing episode
    /// keeps its status and links, except that a tester's closed episodes open.
    /// </summary>
    /// <param name="_previousEpisodeId">The episode before it in reading order, −1 for the first of the series.</param>
    /// <exception cref="SerieDescriptionException">The season before this one, or the previous episode in it, cannot be found.</exception>
    public void UpdateEpisode(int _seasonId, int _episodeId, int _previousEpisodeId, string _name, int _rank) =>
        UpdateEpisode(_seasonId, _episodeId, _previousEpisodeId, _name, _rank, Variables.user is { isBeta: true });

    /// <inheritdoc cref="UpdateEpisode(int, int, int, string, int)"/>
    /// <param name="isTester">Whether the reader is a tester, whose episodes all open.</param>
    internal void UpdateEpisode(int _seasonId, int _episodeId, int _previousEpisodeId, string _name, int _rank, bool isTester)
    {
        if (!D_Season.TryGetValue(_seasonId, out var season))
        {
            return;
        }

        if (season.D_Episode.TryGetValue(_episodeId, out var existing))
        {
            existing.episodeRank = _rank;
            existing.name = _name;
            if (isTester && existing.status == Variables.episodeStatus.Close)
            {
                existing.status = Variables.episodeStatus.Open;
            }

            return;
        }

        if (_previousEpisodeId == -1)
        {
            season.D_Episode.Add(_episodeId, new EpisodeInfo(_episodeId, Variables.episodeStatus.Open) { episodeRank = _rank, name = _name });
            currentSeason = _seasonId;
            currentEpisode = _episodeId;
            return;
        }

        SeasonInfo holder;
        if (season.D_Episode.ContainsKey(_previousEpisodeId))
        {
            holder = season;
        }
        else if (season.seasonRank <= 0)
        {
            return;
        }
        else
        {
            holder = D_Season.Values.FirstOrDefault(s => s.seasonRank == season.seasonRank - 1)
                ?? throw new SerieDescriptionException($"episode {_episodeId} of season {_seasonId} follows episode {_previousEpisodeId}, but no season has the rank {season.seasonRank - 1}");
        }

        if (!holder.D_Episode.TryGetValue(_previousEpisodeId, out var previous))
        {
            throw new SerieDescriptionException($"episode {_episodeId} of season {_seasonId} follows episode {_previousEpisodeId}, which the season of rank {holder.seasonRank} does not hold");
        }

        var status = previous.status == Variables.episodeStatus.Finish || isTester ? Variables.episodeStatus.Open : Variables.episodeStatus.Close;
        season.D_Episode.Add(_episodeId, new EpisodeInfo(_episodeId, status) { episodeRank = _rank, name = _name });
    }
}

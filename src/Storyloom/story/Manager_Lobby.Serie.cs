using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Saves;

namespace Storyloom;

/// <summary>The lobby's controller. This part builds the series progress from the series description.</summary>
public partial class Manager_Lobby
{
    /// <summary>
    /// Builds or refreshes <see cref="Variables.serieInfo"/> from <see cref="Variables.serieJson"/>
    /// merged with the saved progress, then saves it through the live save store.
    /// </summary>
    /// <returns>False when the description cannot be built; the error is in the log and nothing is saved.</returns>
    public bool SetSerie() => SetSerie(Manager_Save.instance);

    /// <inheritdoc cref="SetSerie()"/>
    /// <param name="store">The save store to load and save the progress through; none builds from the description alone.</param>
    public bool SetSerie(Manager_Save? store)
    {
        SerieDescription description;
        try
        {
            description = SerieDescription.Read(Variables.serieJson);
        }
        catch (SerieDescriptionException e)
        {
            Log.Error("SERIE: " + e.Message);
            return false;
        }

        var idSerie = description.Id.ToString(CultureInfo.InvariantCulture);
        if (store?.LoadSerie(idSerie) != true)
        {
            Variables.serieInfo = new SerieInfo();
        }

        var serie = Variables.serieInfo!;
        try
        {
            Merge(serie, description);
        }
        catch (SerieDescriptionException e)
        {
            Log.Error("SERIE: " + e.Message);
            return false;
        }

        store?.SaveSerie(idSerie);
        return true;
    }

    private static void Merge(SerieInfo serie, SerieDescription description)
    {
        var seasons = description.Seasons;
        for (var i = 0; i < seasons.Count; i++)
        {
            var season = seasons[i];
            if (!serie.D_Season.TryGetValue(season.Id, out var info))
            {
                info = new SeasonInfo();
                serie.D_Season.Add(season.Id, info);
            }

            info.seasonRank = season.Number;
            info.idNextSeason = i + 1 < seasons.Count ? seasons[i + 1].Id : -1;

            for (var j = 0; j < season.Episodes.Count; j++)
            {
                var episode = season.Episodes[j];
                // Reading order runs across seasons: the first episode of a season follows the last of the one before.
                var (previousSeason, previous) = j > 0 ? (season, season.Episodes[j - 1])
                    : i > 0 ? (seasons[i - 1], seasons[i - 1].Episodes[^1])
                    : (null, default);
                var previousId = previousSeason is null ? -1 : previous.Id;

                serie.UpdateEpisode(season.Id, episode.Id, previousId, episode.Name, episode.Number);
                var held = Held(serie, season.Id, episode.Id);
                held.idPreviousEpisode = previousId;
                if (previousSeason is not null)
                {
                    Held(serie, previousSeason.Id, previous.Id).idNextEpisode = episode.Id;
                }

                // The first episode of the next season, if any, links this one onwards in its own turn.
                if (j == season.Episodes.Count - 1)
                {
                    held.idNextEpisode = -1;
                }
            }
        }
    }

    private static EpisodeInfo Held(SerieInfo serie, int seasonId, int episodeId) =>
        serie.FindEpisode(seasonId, episodeId)
            ?? throw new SerieDescriptionException($"episode {episodeId} of season {seasonId} is not in the series progress (the saved progress disagrees with the description)");
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Saves;

namespace Storyloom.Shell;

/// <summary>
/// The start-up work of the lobby: prepares the app state an episode screen plays from — user,
/// localisation, series progress and current ids. The hosts and tools that open the episode screen
/// directly call it too.
/// </summary>
public static class EpisodeSession
{
    /// <summary>The ids a lone episode file plays under: series 1, season 1, episode 1 (rank 0).</summary>
    public const int FileSerieId = 1;
    public const int FileSeasonId = 1;
    public const int FileEpisodeId = 1;

    /// <summary>
    /// Prepares a lone episode file as the only episode of the only season of series 1, keeping the
    /// progress already saved for it. A finished episode is played again from its start.
    /// </summary>
    /// <param name="language">"fr" or "en"; null keeps the saved user's language (or the system's for a new user).</param>
    public static void PrepareFile(Manager_Save store, ResourceStore resources, string name, string? language, string systemLanguage)
    {
        PrepareUser(store, language, systemLanguage);
        Localisation.EnsureLoaded(resources);
        var id = FileSerieId.ToString(CultureInfo.InvariantCulture);
        if (!store.LoadSerie(id) || Variables.serieInfo?.FindEpisode(FileSeasonId, FileEpisodeId) is null)
        {
            var season = new SeasonInfo { seasonRank = 0, idNextSeason = -1 };
            season.D_Episode.Add(FileEpisodeId, new EpisodeInfo(FileEpisodeId, Variables.episodeStatus.Open)
            {
                name = name,
                episodeRank = 0,
                idNextEpisode = -1,
                idPreviousEpisode = -1,
            });
            var serie = new SerieInfo { currentSeason = FileSeasonId, currentEpisode = FileEpisodeId };
            serie.D_Season.Add(FileSeasonId, season);
            Variables.serieInfo = serie;
        }

        Choose(FileSerieId, FileSeasonId, FileEpisodeId);
    }

    /// <summary>
    /// Prepares the packaged series at its current episode, its progress built from the series
    /// description and merged with the saved one. A finished episode is played again from its start.
    /// </summary>
    /// <returns>False, with an error in the log, when the series description cannot be built.</returns>
    public static bool PrepareSeries(Manager_Save store, ResourceStore resources, string? language, string systemLanguage)
    {
        PrepareUser(store, language, systemLanguage);
        Localisation.EnsureLoaded(resources);
        var resource = Variables.user!.language == "fr" ? "jsonSerieDescription_fr" : "jsonSerieDescription";
        try
        {
            Variables.serieJson = resources.LoadText(resource) is { } text ? JsonNode.Parse(text) : null;
        }
        catch (JsonException e)
        {
            Log.Error($"SERIE: {resource} is not valid JSON: {e.Message}");
            return false;
        }

        if (Variables.serieJson?["id"] is not JsonValue idValue || !idValue.TryGetValue<int>(out var serieId) || !BuildSeriesProgress(store))
        {
            Log.Error($"SERIE: the series description {resource} cannot be built");
            return false;
        }

        var serie = Variables.serieInfo!;
        if (serie.FindEpisode(serie.currentSeason, serie.currentEpisode) is null)
        {
            Log.Error($"SERIE: the current episode {serie.currentEpisode} of season {serie.currentSeason} is not in the series");
            return false;
        }

        Choose(serieId, serie.currentSeason, serie.currentEpisode);
        return true;
    }

    /// <summary>
    /// Builds <see cref="Variables.serieInfo"/> from the parsed series description
    /// (<see cref="Variables.serieJson"/>) merged with the progress saved in the store, and saves it.
    /// A saved record the description does not match is kept aside before it is written again, and
    /// a warning names what of it was left out; the reader plays on from the rest.
    /// </summary>
    /// <param name="store">The save store to load and save the progress through; none builds from the description alone.</param>
    /// <returns>False when the description cannot be built; the error is in the log and nothing is saved.</returns>
    public static bool BuildSeriesProgress(Manager_Save? store)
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
        var saved = store?.LoadSerie(idSerie) == true ? Variables.serieInfo : null;
        var progress = SeriesProgress.Build(description, saved, Variables.user is { isBeta: true });
        if (progress.Dropped.Count > 0)
        {
            const int named = 5;
            var more = progress.Dropped.Count > named ? $" and {progress.Dropped.Count - named} more" : "";
            Log.Warning($"SERIE: the saved series progress of series {idSerie} does not match the series description; left out {string.Join(", ", progress.Dropped.Take(named))}{more} and kept the rest");
            store?.KeepSerieAside(idSerie);
        }

        Variables.serieInfo = progress.Serie;
        store?.SaveSerie(idSerie);
        return true;
    }

    /// <summary>
    /// The language a reading starts in when none is asked for, as the window and `play` choose it:
    /// the saved reader's, else the system's. Reads the user record if there is one; writes nothing.
    /// </summary>
    public static string ReaderLanguage(AppSettings settings)
    {
        string? saved = null;
        if (File.Exists(Path.Combine(settings.DataFolder, SavePaths.User)))
        {
            try
            {
                var store = new SaveFileStore(settings.DataFolder, DeviceIdentity.Resolve(settings.DeviceIdOverride, settings.DataFolder));
                saved = store.TryRead(SavePaths.User, SavePaths.UserKey, StoryJson.TypeInfo<User>(), out var user) ? user?.language : null;
            }
            catch (SaveFileException e)
            {
                Log.Warning(e.Message);
            }
        }

        return LanguageFor(null, saved, DeviceInfo.Detect("", settings.Language).SystemLanguage);
    }

    /// <summary>The user's language when a language is asked for, else the saved one, else the system's ("fr" for French, "en" otherwise).</summary>
    public static string LanguageFor(string? asked, string? saved, string systemLanguage) =>
        asked is "fr" or "en" ? asked
        : saved is { Length: > 0 } ? saved
        : systemLanguage.StartsWith("fr", StringComparison.OrdinalIgnoreCase) ? "fr" : "en";

    private static void PrepareUser(Manager_Save store, string? language, string systemLanguage)
    {
        if (!store.LoadUser() || Variables.user is null)
        {
            Variables.user = new User(LanguageFor(language, null, systemLanguage));
            store.SaveUser();
            return;
        }

        Variables.user.language = LanguageFor(language, Variables.user.language, systemLanguage);
    }

    /// <summary>Makes the episode current, to be played from its saved state (again from its start when it is finished).</summary>
    internal static void Choose(int serie, int season, int episode)
    {
        Variables.idCurrentSerie = serie;
        Variables.idCurrentSeason = season;
        Variables.idCurrentEpisode = episode;
        Variables.isAReplay = Variables.serieInfo?.FindEpisode(season, episode)?.status == Variables.episodeStatus.Finish;
        Variables.episode = null;
        Variables.choicesPercent = null;
    }
}

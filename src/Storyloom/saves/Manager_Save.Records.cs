using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Storyloom.Engine.Logging;

namespace Storyloom.Saves;

public sealed partial class Manager_Save
{
    /// <summary>The kinds of record a save or a load covers; combined by addition (5 is user and episode, 7 all three).</summary>
    [Flags]
    public enum SaveType
    {
        User = 1,
        Series = 2,
        Episode = 4,
    }

    /// <summary>
    /// Why the last save call did not write everything it was asked to (the first failure's
    /// message); null after a call that wrote everything. A failure is logged as well.
    /// </summary>
    public string? lastSaveFailure { get; private set; }

    private readonly EpisodeRecordWriter _episodeWriter = new();

    /// <summary>
    /// Writes the selected kinds, in the order user, series, episode. A missing id is the current
    /// series or episode of the app state. Every selected kind is attempted even after one has failed.
    /// </summary>
    /// <returns>Whether every selected kind was written; when not, <see cref="lastSaveFailure"/> says why.</returns>
    public bool Save(SaveType type, string? idSerie = null, string? idEpisode = null)
    {
        lastSaveFailure = null;
        var all = true;
        if ((type & SaveType.User) != 0)
        {
            all &= WriteUser();
        }

        if ((type & SaveType.Series) != 0)
        {
            all &= WriteSerie(idSerie);
        }

        if ((type & SaveType.Episode) != 0)
        {
            all &= WriteEpisode(idSerie, idEpisode);
        }

        return all;
    }

    /// <summary>
    /// Reads the selected kinds, in the order and with the defaults of <see cref="Save"/>. Every
    /// selected kind is attempted even after one has failed.
    /// </summary>
    /// <returns>Whether every selected kind was read.</returns>
    public bool Load(SaveType type, string? idSerie = null, string? idEpisode = null)
    {
        var all = true;
        if ((type & SaveType.User) != 0)
        {
            all &= LoadUser();
        }

        if ((type & SaveType.Series) != 0)
        {
            all &= LoadSerie(idSerie);
        }

        if ((type & SaveType.Episode) != 0)
        {
            all &= LoadEpisode(idSerie, idEpisode);
        }

        return all;
    }

    /// <summary>Writes <see cref="Variables.user"/> to the user file.</summary>
    /// <returns>Whether it was written; when not, <see cref="lastSaveFailure"/> says why.</returns>
    public bool SaveUser()
    {
        lastSaveFailure = null;
        return WriteUser();
    }

    public bool LoadUser()
    {
        if (!TryRead(SavePaths.User, SavePaths.UserKey, StoryJson.TypeInfo<User>(), out var user))
        {
            return false;
        }

        Variables.user = user;
        return true;
    }

    /// <summary>Writes <see cref="Variables.serieInfo"/> to the series file.</summary>
    /// <returns>Whether it was written; when not, <see cref="lastSaveFailure"/> says why.</returns>
    public bool SaveSerie(string? idSerie = null)
    {
        lastSaveFailure = null;
        return WriteSerie(idSerie);
    }

    public bool LoadSerie(string? idSerie = null)
    {
        if (SerieId(idSerie) is not { } serie || !TryRead(SavePaths.Serie(serie), SavePaths.SerieKey(serie), StoryJson.TypeInfo<SerieInfo>(), out var info))
        {
            return false;
        }

        Variables.serieInfo = info;
        return true;
    }

    /// <summary>
    /// Copies the series file aside (beside it, under the name of an unreadable file) before its
    /// series record is next written: the record read from it did not fit and is written afresh.
    /// </summary>
    public void KeepSerieAside(string? idSerie = null)
    {
        if (SerieId(idSerie) is { } serie)
        {
            _settings.Facility.KeepAsideBeforeRewrite(SavePaths.Serie(serie), SavePaths.SerieKey(serie));
        }
    }

    /// <summary>Writes <see cref="Variables.episode"/> under its episode's key in the series file.</summary>
    /// <returns>Whether it was written; when not, <see cref="lastSaveFailure"/> says why.</returns>
    public bool SaveEpisode(string? idSerie = null, string? idEpisode = null)
    {
        lastSaveFailure = null;
        return WriteEpisode(idSerie, idEpisode);
    }

    public bool LoadEpisode(string? idSerie = null, string? idEpisode = null)
    {
        if (!TryReadEpisode(idSerie, idEpisode, out var episode))
        {
            return false;
        }

        Variables.episode = episode;
        return true;
    }

    /// <summary>
    /// Reads an episode's record into the <c>previousEpisode</c> of the story state the logic works
    /// on rather than the app state: the globals the next episode takes over come from it.
    /// </summary>
    public bool LoadPreviousEpisode(string? idSerie, string? idEpisode, StoryState story)
    {
        if (!TryReadEpisode(idSerie, idEpisode, out var episode))
        {
            return false;
        }

        story.previousEpisode = episode;
        return true;
    }

    /// <summary>Whether the save file exists; a path that cannot be asked about gives false and a warning.</summary>
    public bool HasSave(string filename)
    {
        try
        {
            return _settings.Facility.Exists(filename);
        }
        catch (SaveFileException e)
        {
            Log.Warning(e.Message);
            return false;
        }
    }

    /// <summary>Deletes every save file in <paramref name="directory"/>; the first failure is logged and ends the deletion.</summary>
    public void DeleteAll(string directory)
    {
        _settings.path = directory;
        try
        {
            _settings.Facility.DeleteAll(directory);
        }
        catch (SaveFileException e)
        {
            Log.Warning(e.Message);
        }
    }

    private bool TryReadEpisode(string? idSerie, string? idEpisode, out Episode episode)
    {
        episode = null!;
        return SerieId(idSerie) is { } serie && EpisodeId(idEpisode) is { } id
            && TryRead(SavePaths.Serie(serie), SavePaths.EpisodeKey(serie, id), StoryJson.TypeInfo<Episode>(), out episode);
    }

    private bool WriteUser() => Write(SavePaths.User, SavePaths.UserKey, Variables.user, StoryJson.TypeInfo<User>());

    private bool WriteSerie(string? idSerie) =>
        SerieId(idSerie) is { } serie
            ? Write(SavePaths.Serie(serie), SavePaths.SerieKey(serie), Variables.serieInfo, StoryJson.TypeInfo<SerieInfo>())
            : Failed($"\"{idSerie}\" is not a decimal series id; nothing was saved");

    private bool WriteEpisode(string? idSerie, string? idEpisode)
    {
        if (SerieId(idSerie) is not { } serie || EpisodeId(idEpisode) is not { } episode)
        {
            return Failed($"\"{idSerie}\"/\"{idEpisode}\" is not a decimal series and episode id; nothing was saved");
        }

        var record = Variables.episode;
        var typeInfo = StoryJson.TypeInfo<Episode>();
        return Write(SavePaths.Serie(serie), SavePaths.EpisodeKey(serie, episode), record, typeInfo,
            record is null ? null : (writer, splices) => _episodeWriter.Write(writer, splices, record, typeInfo));
    }

    /// <summary>
    /// Tells the store that <paramref name="episode"/>'s passage table is final: the episode screen
    /// calls it once the episode file is read, and nothing changes a passage while the episode is
    /// played. Saves of the episode then reuse the table's encoding instead of encoding it again;
    /// an episode holding another table (a new reading) is encoded whole again.
    /// </summary>
    public void KeepPassageTable(Episode episode) => _episodeWriter.Keep(episode, StoryJson.TypeInfo<Episode>());

    /// <summary>
    /// The encoding <see cref="KeepPassageTable(Episode)"/> makes, on any thread and touching no store (the
    /// window encodes on a worker while the loading panel shows); nothing may change a passage meanwhile.
    /// </summary>
    internal static KeptPassageTable EncodePassageTable(Episode episode) => EpisodeRecordWriter.Encode(episode, StoryJson.TypeInfo<Episode>());

    /// <summary>As <see cref="KeepPassageTable(Episode)"/>, with the table's encoding made by <see cref="EncodePassageTable"/>.</summary>
    internal void KeepPassageTable(KeptPassageTable encoded) => _episodeWriter.Keep(encoded);

    /// <summary>
    /// Tells the store that the slot layout stored adjusted margins back into the texts of the passage
    /// <paramref name="idPassage"/>: the next save of the episode encodes that passage again, so the file
    /// holds the margins as laid out.
    /// </summary>
    public void PassageLaidOut(string idPassage) => _episodeWriter.Changed(idPassage);

    // A record the app state does not hold is no failure of the save: there is nothing to keep.
    private bool Write<T>(string path, string key, T? record, JsonTypeInfo<T> typeInfo, Action<System.Text.Json.Utf8JsonWriter, RecordSplices>? encode = null)
        where T : class
    {
        // Writing nothing over a saved record would lose it for good; no caller means to.
        if (record is null)
        {
            Log.Warning($"save file {path}: there is no {typeof(T).Name} record to write under \"{key}\"; the file is left as it was");
            return true;
        }

        _settings.path = path;
        try
        {
            if (encode is null)
            {
                _settings.Facility.Write(_settings.path, key, record, typeInfo);
            }
            else
            {
                _settings.Facility.WriteEncoded(_settings.path, key, encode);
            }
        }
        catch (SaveFileException e)
        {
            Log.Warning(e.Message);
            return Failed(e.Message);
        }

        _dirtyFiles[path] = true;
        return true;
    }

    private bool Failed(string reason)
    {
        lastSaveFailure ??= reason;
        return false;
    }

    private bool TryRead<T>(string path, string key, JsonTypeInfo<T> typeInfo, out T record)
        where T : class
    {
        record = null!;
        _settings.path = path;
        T? read;
        try
        {
            read = _settings.Facility.ReadSalvaging(_settings.path, key, typeInfo, out var losses);
            if (losses.Count > 0)
            {
                var more = losses.Count > 1 ? $" and {losses.Count - 1} more" : "";
                Log.Warning($"save file {path}: its record \"{key}\" is damaged ({losses[0]}{more}); read the rest, and the file will be kept aside before the record is written again");
            }
        }
        catch (SaveFileException e)
        {
            Log.Warning(e.Message);
            return false;
        }

        if (read is null)
        {
            return false;
        }

        record = read;
        return true;
    }

    private static int? SerieId(string? text) => Id(text, Variables.idCurrentSerie, "series");

    private static int? EpisodeId(string? text) => Id(text, Variables.idCurrentEpisode, "episode");

    // Ids name files and keys, so only the plain decimal form of a 32-bit integer gets through:
    // "7" and "-1", never "07", "+7", " 7" or anything that is not a number.
    private static int? Id(string? text, int current, string what)
    {
        if (text is null)
        {
            return current;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            && id.ToString(CultureInfo.InvariantCulture) == text)
        {
            return id;
        }

        Log.Warning($"save store: \"{text}\" is not a decimal {what} id; nothing was saved or read");
        return null;
    }
}

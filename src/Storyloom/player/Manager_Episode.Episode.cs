using System.Collections;
using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Saves;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>The episode resource of the episode of rank <paramref name="episodeRank"/>: "E" + (rank + 1) + "-zov.en" in English, "-zov" otherwise.</summary>
    public static string EpisodeResourceName(int episodeRank, string? language) =>
        SeriesLayout.EpisodeResource(SeriesLayout.NumberOfRank(episodeRank), language);

    /// <summary>
    /// Loads the current episode: its saved play state (or a new one), the readers' choice statistics
    /// and its text, which <see cref="ParseXml"/> then reads.
    /// </summary>
    public void LoadEpisode()
    {
        var serie = Variables.idCurrentSerie.ToString(CultureInfo.InvariantCulture);
        var episodeId = Variables.idCurrentEpisode.ToString(CultureInfo.InvariantCulture);
        if (Manager_Save.instance?.Load(Manager_Save.SaveType.Episode, serie, episodeId) != true)
        {
            Variables.episode = new Episode();
        }

        if (CurrentEpisodeInfo() is not { } info)
        {
            Log.Error($"EPISODE: the series holds no episode {episodeId} in season {Variables.idCurrentSeason}; nothing to load");
            return;
        }

        var number = SeriesLayout.NumberOfRank(info.episodeRank).ToString(CultureInfo.InvariantCulture);
        if (!LoadChoiceStatistics(number))
        {
            return;
        }

        var resource = EpisodeResourceName(info.episodeRank, Variables.user?.language);
        if (source.LoadEpisodeText(World, resource) is not { } xml)
        {
            Log.Error("EPISODE: the episode " + resource + " cannot be loaded; nothing is shown");
            return;
        }

        StartRoutine(ParseXml(xml));
    }

    /// <summary>The readers' choice statistics of the episode numbered <paramref name="number"/>; false (logged) when they are missing.</summary>
    private bool LoadChoiceStatistics(string number)
    {
        if (source.EpisodeFile is null)
        {
            return GetUserChoices(number, World.Resources);
        }

        if (source.LoadFileStatistics() is not { } statistics)
        {
            return false;
        }

        Variables.choicesPercent = statistics;
        return true;
    }

    /// <summary>
    /// Reads the whole episode text one frame from now — declarations, then passages — saves the
    /// episode and shows its first passage to be seen. A preview host starts it with a text of its own.
    /// </summary>
    public IEnumerator ParseXml(string xml)
    {
        yield return null;

        // In the window the text is read on a worker while the loading panel's frames go on; only the
        // declaration step and the storing of the passages (the store and the logic are the frame thread's) stay here.
        var reading = prefetchPictures ? Task.Run(() => ReadText(xml)) : null;
        while (reading is { IsCompleted: false })
        {
            yield return null;
        }

        var episode = Variables.episode ??= new Episode();
        EpisodeReadResult read;
        try
        {
            read = reading is null ? ReadEpisode(xml, episode) : Reader.Store(Finished(reading), episode);
        }
        catch (EpisodeReadException failure)
        {
            Log.Error("EPISODE: " + failure.Message);
            yield break;
        }

        if (IsPreview)
        {
            foreach (var picture in read.Preload)
            {
                Log.Info("Preloading " + picture + "...");
                GetImage(picture, null);
            }
        }

        if (read.PassageCount == 0)
        {
            // Showing the empty first id would restart the screen for ever.
            Log.Error("EPISODE: the episode has no passage; nothing is shown");
            yield break;
        }

        // The workers start on the first slot's pictures and the glyphs before the saves are encoded.
        var start = StartPassage(episode, Variables.isAReplay, read.PassageIds);
        PrepareGlyphAtlases();
        PrepareFirstSlot(episode, start);
        var prefetch = StartPicturePrefetch(episode, start);
        if (!IsPreview && Saves.Manager_Save.instance is { } store)
        {
            // Nothing changes a passage from here on: the saves at each passage reuse the table's encoding.
            // In the window it is made on a worker (the first encoding in the process is a long frame's
            // worth); the frame thread only waits, touching no passage, and the first save comes after it.
            if (prefetchPictures)
            {
                var encoding = Task.Run(() => Saves.Manager_Save.EncodePassageTable(episode));
                while (!encoding.IsCompleted)
                {
                    yield return null;
                }

                store.KeepPassageTable(Finished(encoding));
            }
            else
            {
                store.KeepPassageTable(episode);
            }
        }

        AutoSave(SaveEpisode);
        OpenRewindHistory(episode, start);
        OpenSeenPassages();
        OpenProgress(episode, start);

        // The loading panel stays while the first slot's pictures decode and upload, so it does not stall a
        // frame on them; the others go on decoding and uploading while the reader reads it.
        if (prefetch is null)
        {
            ShowSlot(start);
            yield break;
        }

        while (!prefetch.FirstDone)
        {
            DeliverPrefetched(prefetch);
            yield return null;
        }

        DeliverPrefetched(prefetch);
        // A texture the host could not upload leaves nothing queued: the slot shows all the same.
        while (World.Platform.PreparingTextures && !FirstSlotUploaded(prefetch))
        {
            yield return null;
            DeliverPrefetched(prefetch);
        }

        // Its softened fill too gets a loading frame of its own.
        PrepareFirstBackground(episode, start);
        yield return null;

        ShowSlot(start);
        while (!prefetch.IsDone)
        {
            yield return null;
            DeliverPrefetched(prefetch);
        }

        DeliverPrefetched(prefetch);
    }

    // A worker's text read through a fresh reader (no declarations: those run when the text is stored).
    private static EpisodeText ReadText(string xml)
    {
        using var text = new StringReader(xml);
        return EpisodeReader.ReadText(text, fileName: null);
    }

    /// <summary>A finished worker's result, its failure thrown here as it would have been thrown on this thread.</summary>
    private static T Finished<T>(Task<T> work)
    {
        if (work.Exception?.InnerException is { } failure)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        return work.Result;
    }

    /// <summary>
    /// The passage an episode starts on: the first one for a replay, else the saved one when there is
    /// one. A saved place on a dead end starts over from the first passage: a dead end keeps no way
    /// forward, and only a finished episode can be replayed. So does a saved place the text just read
    /// does not hold: the saved table keeps the passages of the text it was saved with, and an updated
    /// episode (or another file played under the same record) would otherwise resume in that old text.
    /// </summary>
    internal static string StartPassage(Episode episode, bool isAReplay, IReadOnlyList<string> passagesRead)
    {
        var first = episode.idFirstPassage;
        if (isAReplay || string.IsNullOrEmpty(episode.idCurrentPassage) || episode.idCurrentPassage == first || !passagesRead.Contains(episode.idCurrentPassage))
        {
            return first;
        }

        var saved = episode.idCurrentPassage;
        return episode.D_Passage.TryGetValue(saved, out var passage) && passage.type == Variables.PassageType.DeadEnd ? first : saved;
    }
}

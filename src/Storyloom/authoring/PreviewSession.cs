using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Player;

namespace Storyloom.Authoring;

/// <summary>
/// The live preview of one episode file on an episode screen in preview mode: it reads the file,
/// hands it to the screen, and on every reload reads it again and rebuilds the reader's place from
/// the new text (the same passage, or the nearest earlier one that still exists, with the same
/// variable values). A file that fails to read leaves the last good version playing and says why.
/// It hears the screen's steps, to know which passages the reader has seen.
/// </summary>
internal sealed class PreviewSession : IEpisodeObserver
{
    /// <summary>Passages remembered for finding the nearest earlier one after an edit removed the current one.</summary>
    public const int HistoryLength = 512;

    private readonly List<string> _history = [];
    private readonly IEpisodeObserver? _inner;

    public PreviewSession(PreviewRequest request, EpisodeSource source, IEpisodeObserver? inner = null)
    {
        Request = request;
        Source = source;
        _inner = inner;
    }

    public PreviewRequest Request { get; }

    public EpisodeSource Source { get; }

    /// <summary>Why the last reading failed; null once a reading succeeded.</summary>
    public PreviewError? Error { get; private set; }

    /// <summary>Good readings so far, the first one included.</summary>
    public int Readings { get; private set; }

    /// <summary>Grows with every step of the story, reading or error: the overlay redraws when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a good version of the file plays.</summary>
    public bool Started => Readings > 0;

    /// <summary>The episode screen of a preview: preview mode, with pictures, heard by this session.</summary>
    public EpisodeScreenSetup ScreenSetup() => new()
    {
        Mode = Manager_Episode.PreviewMode,
        Source = Source,
        Observer = this,
        ExpressionOptions = Storyloom.JsExpr.JsOptions.Quiet,
        PreviewPictures = true,
    };

    /// <summary>Reads the file and starts it on the screen at the chosen passage with the chosen values; false (with <see cref="Error"/>) when it cannot.</summary>
    public bool Start(Manager_Episode screen)
    {
        if (Read(screen) is not { } episode)
        {
            return false;
        }

        var start = Request.StartPassage ?? episode.idFirstPassage;
        if (!episode.D_Passage.ContainsKey(start))
        {
            return Fail(new PreviewError(PreviewError.Start, $"the episode has no passage \"{start}\" to start on", 0, 0, null));
        }

        Install(screen, episode, start);
        Readings++;
        Error = null;
        return true;
    }

    /// <summary>
    /// Reads the file again and puts the reader back where they were in the new text, with their
    /// values; on a reading error the screen is left alone. Pictures are read again too.
    /// </summary>
    public bool Reload(Manager_Episode screen)
    {
        if (!Started)
        {
            return Start(screen);
        }

        if (Read(screen) is not { } episode)
        {
            return false;
        }

        if (Variables.episode is { } old)
        {
            PreviewValues.Carry(old.D_Global_Current, episode.D_Global_Current);
            PreviewValues.Carry(old.D_Local_Current, episode.D_Local_Current);
        }

        ForgetPictures(screen.World, Source);
        Install(screen, episode, NearestShown(episode) ?? episode.idFirstPassage);
        Readings++;
        Error = null;
        return true;
    }

    /// <summary>Shows the passage <paramref name="id"/> with the current values; false (with <see cref="Error"/>) when the episode has none of that id.</summary>
    public bool JumpTo(Manager_Episode screen, string id)
    {
        if (Variables.episode is not { } episode || !Started)
        {
            return false;
        }

        if (!episode.D_Passage.ContainsKey(id))
        {
            return Fail(new PreviewError(PreviewError.Jump, $"the episode has no passage \"{id}\"", 0, 0, null));
        }

        Install(screen, episode, id);
        return true;
    }

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts)
    {
        Remember(id);
        _inner?.SlotBuilt(id, type, texts);
    }

    public void ChoicesShown(string id, IReadOnlyList<string> choices)
    {
        Remember(id);
        _inner?.ChoicesShown(id, choices);
    }

    public void ChoicePicked(int index, string target)
    {
        Version++;
        _inner?.ChoicePicked(index, target);
    }

    public void Restarting(string missingId) => _inner?.Restarting(missingId);

    public void DeadEnd(string id)
    {
        Version++;
        _inner?.DeadEnd(id);
    }

    public void Ended(string id, int? nextEpisode)
    {
        Remember(id);
        _inner?.Ended(id, nextEpisode);
    }

    public void Saved(int kinds, string? failure) => _inner?.Saved(kinds, failure);

    /// <summary>The file read into a new episode (the screen's own reader and logic), or null with <see cref="Error"/> set.</summary>
    private Episode? Read(Manager_Episode screen)
    {
        var file = Request.EpisodeFile;
        string xml;
        try
        {
            if (new FileInfo(file).Length > EpisodeSource.MaxEpisodeFileBytes)
            {
                Fail(new PreviewError(PreviewError.Reading, $"{file} is larger than {EpisodeSource.MaxEpisodeFileBytes >> 20} MB, the most that is read", 0, 0, null));
                return null;
            }

            xml = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(new PreviewError(PreviewError.Reading, $"{file} cannot be read: {ex.Message}", 0, 0, null));
            return null;
        }

        var episode = new Episode();
        try
        {
            var read = screen.ReadEpisode(xml, episode, Path.GetFileName(file));
            if (read.PassageCount == 0)
            {
                Fail(new PreviewError(PreviewError.Reading, "the episode has no passage", 0, 0, null));
                return null;
            }
        }
        catch (EpisodeReadException failure)
        {
            Fail(new PreviewError(PreviewError.Reading, failure.Reason, failure.Line, failure.Column, failure.PassageId));
            return null;
        }
        catch (ArgumentException duplicate)
        {
            // A name declared twice in one declaration element.
            Fail(new PreviewError(PreviewError.Reading, duplicate.Message, 0, 0, null));
            return null;
        }

        if (PreviewValues.Apply(episode, Request.Values) is { } problem)
        {
            Fail(new PreviewError(PreviewError.Reading, problem, 0, 0, null));
            return null;
        }

        if (Source.LoadFileStatistics() is { } statistics)
        {
            Variables.choicesPercent = statistics;
        }

        Log.Info($"PREVIEW: read {Path.GetFileName(file)} ({episode.D_Passage.Count} passages)");
        return episode;
    }

    /// <summary>The screen starts over on <paramref name="id"/> of <paramref name="episode"/>, nothing of the old screen left.</summary>
    private void Install(Manager_Episode screen, Episode episode, string id)
    {
        screen.InitState();
        screen.ClearChoice();
        screen.ClearScreen();
        Variables.episode = episode;
        Version++;
        screen.ShowSlot(id);
    }

    private static void ForgetPictures(World world, EpisodeSource source)
    {
        source.ReloadPictures();
        world.Resources.Reload();
        Manager_Request.instance?.ClearCache();
    }

    private string? NearestShown(Episode episode)
    {
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            if (episode.D_Passage.ContainsKey(_history[i]))
            {
                return _history[i];
            }
        }

        return null;
    }

    private void Remember(string id)
    {
        Version++;
        if (_history.Count > 0 && _history[^1] == id)
        {
            return;
        }

        if (_history.Count == HistoryLength)
        {
            _history.RemoveAt(0);
        }

        _history.Add(id);
    }

    private bool Fail(PreviewError error)
    {
        Error = error;
        Version++;
        Log.Warning($"PREVIEW: {error.Title}: {error}");
        return false;
    }
}

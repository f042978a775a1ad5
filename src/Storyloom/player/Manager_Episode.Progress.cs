using Storyloom.Flow;
using Storyloom.Saves;

namespace Storyloom.Player;

/// <summary>
/// The episode record's progression, written at each save point as the fraction read along the reader's
/// path, so the series page fills each row as far as its reader has come; 1 once finished.
/// </summary>
public partial class Manager_Episode
{
    private EpisodeProgress? _progress;
    private int _slotsRead;

    /// <summary>The slots read in this reading, those before a resume counted as the fewest that lead to where it resumes.</summary>
    public int SlotsRead => _slotsRead;

    private void OpenProgress(Episode episode, string start)
    {
        _progress = EpisodeProgress.Of(episode);
        _slotsRead = start == episode.idFirstPassage ? 0 : SlotsLeadingTo(episode, start) ?? 0;
    }

    /// <summary>The slots a reading has read when it stands at <paramref name="id"/> without a count of its own: the fewest that lead there; null when no end is reached from one of the two.</summary>
    private int? SlotsLeadingTo(Episode episode, string id)
    {
        var fromFirst = _progress!.FewestSlotsFrom(episode.idFirstPassage);
        var fromHere = _progress.FewestSlotsFrom(id);
        return fromFirst == EpisodeProgress.NoEnd || fromHere == EpisodeProgress.NoEnd ? null : Math.Max(0, fromFirst - fromHere);
    }

    private void CountSlotRead() => _slotsRead++;

    /// <summary>Back at a choice panel, the progress stands where it stood there: the slots read after it were on a path no longer taken.</summary>
    private void WindProgressBack(RewindPoint point)
    {
        if (point.SlotsRead >= 0)
        {
            _slotsRead = point.SlotsRead;
        }
        else if (_progress is not null && Variables.episode is { } episode)
        {
            // A point from a file that did not keep it: counted as a reading resumed at the panel is.
            _slotsRead = SlotsLeadingTo(episode, point.PanelId) ?? _slotsRead;
        }
    }

    /// <summary>At a save point: the fraction read now, kept with the series record (its own write, after the save point's).</summary>
    private void WriteProgression()
    {
        if (IsPreview || _progress is null || _stepper is null || CurrentEpisodeInfo() is not { } info
            || info.status == Variables.episodeStatus.Finish)
        {
            return;
        }

        var fraction = EpisodeProgress.Fraction(_slotsRead, _progress.SlotsLeftAt(_stepper.CurrentId), finished: false);
        if (fraction == info.progression)
        {
            return;
        }

        info.progression = fraction;
        Manager_Save.instance?.Save(Manager_Save.SaveType.Series);
    }

    private void FinishProgression()
    {
        if (CurrentEpisodeInfo() is { } info)
        {
            info.progression = 1;
        }
    }
}

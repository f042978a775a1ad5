using Storyloom.Engine;
using Storyloom.Flow;
using Storyloom.Saves;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>The top bar's way back to the last choice, shown while there is one to go back to.</summary>
    public Node? element_Back;

    private readonly RewindHistory _rewind = new();
    private readonly List<string> _slotsOnScreen = [];
    private readonly MarginJournal _margins = new();

    // Where the margin journal stood when the slots now on screen began.
    private int _screenMarginMark;
    private RewindHistoryFile? _rewindFile;

    // In a wide window the way back is one of the controls beside the column, not the top bar's.
    private bool _controlsBeside;

    // The first slot of a resumed reading is the one it was left on, which the history already holds.
    private bool _resumed;

    /// <summary>The choice panels of this reading, where the way back leads.</summary>
    public RewindHistory RewindHistory => _rewind;

    /// <summary>The file the rewind history is kept in; none in preview mode or without a save store.</summary>
    public RewindHistoryFile? RewindFile => _rewindFile;

    /// <summary>The episode reached its end, which forgets the way back; what was read stays on show beside the column.</summary>
    public bool ReadingFinished { get; private set; }

    /// <summary>Whether the way back leads anywhere now: a choice panel of this reading before where the reader stands.</summary>
    public bool CanRewind => !_leaving && script_End is null && _rewind.Count > (AtLatestUnpickedPanel ? 1 : 0);

    private bool AtLatestUnpickedPanel =>
        _stepper is { Awaits: StepperWait.Pick } stepper && _rewind.Count > 0 && _rewind.Points[^1].PanelId == stepper.PanelId;

    /// <summary>
    /// Goes back to the most recent choice panel as it stood (the slots above it, the variables, the
    /// offered choices), or, from a panel not yet picked, to the one before; false when there is none.
    /// </summary>
    public bool Rewind()
    {
        if (!CanRewind || _rewind.Back(AtLatestUnpickedPanel) is not { } point)
        {
            return false;
        }

        return ReturnTo(point);
    }

    /// <summary>Goes back to the choice panel at <paramref name="index"/> of the history at once.</summary>
    public bool RewindTo(int index)
    {
        if (_leaving || script_End is not null || index < 0 || index >= _rewind.Count)
        {
            return false;
        }

        return ReturnTo(_rewind.To(index));
    }

    private bool ReturnTo(RewindPoint point)
    {
        if (Variables.episode is not { } episode || !episode.D_Passage.TryGetValue(point.PanelId, out var panel))
        {
            return false;
        }

        _delayedNext?.Stop();
        ClearChoice();
        _margins.UndoTo(point.MarginMark, id => Manager_Save.instance?.PassageLaidOut(id));
        ClearScreen();
        Stepper.Restore(point.Snapshot);
        WindProgressBack(point);

        // The slots come back as they stood, without being told as read again.
        var listening = observer;
        observer = null;
        try
        {
            foreach (var id in point.Screen)
            {
                if (episode.D_Passage.TryGetValue(id, out var slot))
                {
                    DisplaySlot(id, slot);
                    _slotsOnScreen.Add(id);
                }
            }
        }
        finally
        {
            observer = listening;
        }

        touchAvailable = false;
        observer?.Rewound(point.PanelId);
        DisplayChoice(point.PanelId, panel, point.Snapshot.PanelOffered);
        _rewindFile?.Save(_rewind);
        ShowBackButton();
        return true;
    }

    /// <summary>At the start of the episode's text: a start from the first passage forgets the history, a resumed reading takes it up.</summary>
    private void OpenRewindHistory(Episode episode, string start)
    {
        _rewind.Clear();
        _margins.Clear();
        _screenMarginMark = 0;
        _rewindFile = !IsPreview && Manager_Save.instance is { } store
            ? new RewindHistoryFile(store.DataFolder, Variables.idCurrentSerie, Variables.idCurrentEpisode)
            : null;
        if (start == episode.idFirstPassage)
        {
            _rewindFile?.Delete();
        }
        else if (_rewindFile is not null)
        {
            _rewindFile.Read(episode, _rewind);
            _resumed = true;
        }

        ShowBackButton();
    }

    private void RecordChoicePoint()
    {
        _rewind.Record(new RewindPoint(Stepper.Snapshot(), [.. _slotsOnScreen], _rewind.Read.Count, _screenMarginMark, SlotsRead));
        _rewindFile?.Save(_rewind);
    }

    /// <summary>A slot shown: a line of the history.</summary>
    private void RecordRead(string id, Passage passage, IReadOnlyList<string> shown)
    {
        var resumed = _resumed;
        _resumed = false;
        if (resumed && _rewind.Read.Count > 0 && _rewind.Read[^1] is { IsPick: false } last && last.Id == id)
        {
            return;
        }

        _rewind.Add(new ReadEntry(id, shown, passage.background.name ?? "", null, null, -1));
    }

    /// <summary>A pick made: a line of the history, kept at once so that it survives a quit.</summary>
    private void RecordPick(string panelId, int position)
    {
        _resumed = false;
        var offered = Stepper.PanelOffered;
        if (Variables.episode is not { } episode || !episode.D_Passage.TryGetValue(panelId, out var panel) || position < 0 || position >= offered.Count)
        {
            return;
        }

        var point = _rewind.Count > 0 && _rewind.Points[^1].PanelId == panelId ? _rewind.Count - 1 : -1;
        var share = Manager_Choice_Under.Share(Variables.choicesPercent, panelId, position);
        _rewind.Add(new ReadEntry(panelId, [], "", panel.L_Choice[offered[position]].text, share, point));
        _rewindFile?.Save(_rewind);
    }

    private void ForgetRewindHistory()
    {
        ReadingFinished = true;
        _rewind.Clear();
        _rewindFile?.Delete();
    }

    /// <summary>The reading controls moved beside the column of a wide window, or back to the top bar.</summary>
    internal void ControlsMoved(bool beside)
    {
        _controlsBeside = beside;
        ShowBackButton();
    }

    private void ShowBackButton()
    {
        var show = CanRewind && !_controlsBeside;
        if (element_Back is { } back && back.ActiveSelf != show)
        {
            back.SetActive(show);
        }
    }
}

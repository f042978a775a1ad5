using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Flow;
using Storyloom.Saves;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <inheritdoc cref="StoryStepper.MaxImmediateSteps"/>
    public const int MaxImmediateSteps = StoryStepper.MaxImmediateSteps;

    /// <summary>Seconds after which a split_delay passage goes on by itself.</summary>
    public const float SplitDelaySeconds = 1.5f;

    public const int SaveUser = (int)Manager_Save.SaveType.User;
    public const int SaveSeries = (int)Manager_Save.SaveType.Series;
    public const int SaveEpisode = (int)Manager_Save.SaveType.Episode;
    public const int SaveAll = SaveUser + SaveSeries + SaveEpisode;

    private StoryStepper? _stepper;
    private bool _runningStops;
    private Routine? _delayedNext;

    /// <summary>
    /// The story's flow over the current episode: this screen shows what it gives and hands it the
    /// reader's taps and picks. A new one is made for a new episode record.
    /// </summary>
    public StoryStepper Stepper
    {
        get
        {
            var episode = Variables.episode;
            if (_stepper is null || (episode is not null && !ReferenceEquals(_stepper.Episode, episode)))
            {
                _stepper = new StoryStepper(episode ?? new Episode(), Logic) { PassageReached = LogPassage };
            }

            return _stepper;
        }
    }

    /// <summary>Id of the passage most recently given to <see cref="ShowSlot"/>.</summary>
    public string idCurrentPassage => _stepper?.CurrentId ?? "";

    /// <summary>Id of the passage the next advance shows.</summary>
    public string nextIdAfterTap
    {
        get => Stepper.NextId;
        set => Stepper.NextId = value;
    }

    /// <summary>The next tap shows <see cref="nextIdAfterTap"/> after the slots on screen.</summary>
    public bool waitForTap
    {
        get => _stepper?.WaitForTap == true;
        set => Stepper.WaitForTap = value;
    }

    /// <summary>The next tap clears the screen and shows <see cref="nextIdAfterTap"/>.</summary>
    public bool WaitForTapWithReset
    {
        get => _stepper?.WaitForTapWithReset == true;
        set => Stepper.WaitForTapWithReset = value;
    }

    /// <summary>A choice was picked: the next tap clears the screen and the panel and shows <see cref="nextIdAfterTap"/>.</summary>
    public bool WaitForTapChoice
    {
        get => _stepper?.WaitForTapChoice == true;
        set => Stepper.WaitForTapChoice = value;
    }

    /// <summary>Go on by itself once every slot animation has completed.</summary>
    public bool WaitForAnim
    {
        get => _stepper?.WaitForAnim == true;
        set => Stepper.WaitForAnim = value;
    }

    /// <summary>The episode was saved once during the current run of split passages.</summary>
    public bool alreadySaved
    {
        get => _stepper?.AlreadySaved == true;
        set => Stepper.AlreadySaved = value;
    }

    /// <summary>Taps are accepted at all.</summary>
    public bool touchAvailable = true;

    /// <summary>The loading panel is still up.</summary>
    public bool RemoveLoading = true;

    /// <summary>The end panel made for an End passage.</summary>
    public EndPanelReferences? script_End;

    /// <summary>
    /// Shows or runs the passage <paramref name="idSlot"/>, and every passage that follows it without waiting.
    /// </summary>
    public void ShowSlot(string idSlot)
    {
        Stepper.Show(idSlot);
        ShowStops();
    }

    /// <summary>Goes on with <see cref="nextIdAfterTap"/>, clearing the story view first unless the next passage is a choice, condition or jump.</summary>
    public void ClearScreenAndShowNext(bool afterChoice)
    {
        var cleared = Stepper.GoOn();
        ShowStops();
        if (cleared && afterChoice)
        {
            StartRoutine(WaitForTouchAvailable());
        }
    }

    /// <summary>What one accepted tap does.</summary>
    public void ApplyTapRules()
    {
        if (Stepper.Tap())
        {
            ShowStops();
        }
    }

    /// <summary>Saves the records named by the save type flags in <paramref name="type"/> (nothing in preview mode).</summary>
    public void AutoSave(int type)
    {
        if (IsPreview)
        {
            return;
        }

        SaveRecords(type);
    }

    /// <summary>Like <see cref="AutoSave"/>, for a routine that goes on only once the records are on the disk (the frames go on meanwhile).</summary>
    public IEnumerator AutoSaveAndWait(int type)
    {
        if (IsPreview)
        {
            yield break;
        }

        yield return SaveRecordsUntilWritten(type);
    }

    /// <summary>Leaves this episode for another one (the end panel's next-episode button).</summary>
    public void LoadOtherEpisode(int _serieId, int _seasonId, int _episodeId, bool _isAReplay)
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        SetLoadingBar(0);
        ShowLoadingPanel();
        Variables.idCurrentSerie = _serieId;
        Variables.idCurrentSeason = _seasonId;
        Variables.idCurrentEpisode = _episodeId;
        Variables.isAReplay = _isAReplay;
        FadeLoadingPanelIn(() => Callback_Episode_Play(_episodeId));
    }

    /// <summary>Lets taps through again 0.2 seconds from now.</summary>
    public IEnumerator WaitForTouchAvailable()
    {
        yield return Wait.Seconds(TapInterval);
        touchAvailable = true;
    }

    internal void ClearWaitState() => Stepper.ClearWaitState();

    /// <summary>The reader picked the offered choice at <paramref name="position"/> of the panel <paramref name="panelId"/>.</summary>
    internal void PickChoice(string panelId, int position, string target)
    {
        if (Stepper.PanelId == panelId)
        {
            RecordPick(panelId, position);
            NoteYourChoice(panelId, position);
            Stepper.Pick(position);
            ShowBackButton();
            return;
        }

        // A panel the stepper did not give (a host's own): its button names its target.
        nextIdAfterTap = target;
        WaitForTapChoice = true;
    }

    /// <summary>Shows the stops of the go under way, in order, until the story waits.</summary>
    private void ShowStops()
    {
        // A stop's view work that starts a go only adds to the one under way, which this loop shows.
        if (_runningStops)
        {
            return;
        }

        _runningStops = true;
        BeginGoCounts();
        try
        {
            var stepper = Stepper;
            var panel = false;
            while (stepper.Next(out var stop))
            {
                Show(stop);
                panel |= stop.Kind == StopKind.Choices;
            }

            if (panel && stepper.Awaits == StepperWait.Pick)
            {
                RecordChoicePoint();
            }

            ShowBackButton();
            EndGoCounts();
            PrepareWhatComesNext();
        }
        finally
        {
            _runningStops = false;
        }
    }

    private void Show(in StoryStop stop)
    {
        if ((stop.Clears & StopClears.Choice) != 0)
        {
            ClearChoice();
        }

        if ((stop.Clears & StopClears.Screen) != 0)
        {
            ClearScreen();
        }

        switch (stop.Kind)
        {
            case StopKind.Slot:
                Read(stop.Id, stop.Passage!);
                CountSlotRead();
                if (stop.Transition != Variables.TransitionType.Split)
                {
                    EndLoadingIfPending();
                }

                if (stop.Transition == Variables.TransitionType.Split_delay)
                {
                    _delayedNext = StartRoutine(ContinueAfterDelay(Stepper.Goes));
                }

                break;
            case StopKind.DeadEnd:
                Read(stop.Id, stop.Passage!);
                CountSlotRead();
                EndLoadingIfPending();
                ShowDeadEndHint();
                observer?.DeadEnd(stop.Id);
                break;
            case StopKind.Choices:
                touchAvailable = false;
                DisplayChoice(stop.Id, stop.Passage!, stop.Offered);
                break;
            case StopKind.End:
                ForgetRewindHistory();
                StartRoutine(EndOfEpisode(stop.Id, stop.SaveKinds));
                break;
            case StopKind.Restart:
                MissingPassage(stop.Id);
                break;
            case StopKind.CycleStop:
                Log.Error("EPISODE: the passages " + stop.Cycle + " go on one into another without ever waiting; the story stops here");
                EndLoadingIfPending();
                break;
            case StopKind.Save:
                AutoSave(stop.SaveKinds);
                WriteProgression();
                break;
        }
    }

    /// <summary>A slot shown: built, kept for the way back and the history, marked seen.</summary>
    private void Read(string id, Passage passage)
    {
        var shown = DisplaySlot(id, passage);
        _slotsOnScreen.Add(id);
        RecordRead(id, passage, shown);
        CountShown(id, shown);
    }

    private static void LogPassage(string id, Passage passage) => Log.Info("Slot id : " + id + " and type " + passage.type);

    /// <summary>A split_delay passage goes on as a split_tap one does on a tap: the next slot comes below, nothing is cleared.</summary>
    private IEnumerator ContinueAfterDelay(int go)
    {
        yield return Wait.Seconds(SplitDelaySeconds);

        // Anything shown meanwhile (a preview host's own call) has taken the story elsewhere.
        if (go != Stepper.Goes || _leaving)
        {
            yield break;
        }

        Stepper.ContinueAfterDelay();
        ShowStops();
    }

    private void MissingPassage(string idSlot)
    {
        if (IsPreview)
        {
            return;
        }

        Log.Info("Passage id : " + idSlot + " not found in this episode");
        observer?.Restarting(idSlot);
        Variables.isAReplay = true;
        var scenes = World.Scenes;
        if (scenes.Active.Index >= 0)
        {
            scenes.ReloadActive();
        }
        else
        {
            Log.Error("EPISODE: the episode screen is not a loaded scene and cannot be reloaded");
        }

        EndLoadingIfPending();
    }

    private IEnumerator EndOfEpisode(string idSlot, int saveKinds)
    {
        touchAvailable = false;
        script_End = MakeEndPanel();

        var info = CurrentEpisodeInfo();
        if (info is not null)
        {
            info.status = Variables.episodeStatus.Finish;
            FinishProgression();
        }

        int? next = null;
        if (!IsPreview)
        {
            next = OfferNextEpisode(info);
            DressEndPanel(info, next);
            CopyVar(Variables.episode!.D_Global_Current, Variables.episode.D_Global_Finish);
            yield return AutoSaveAndWait(saveKinds);
            Manager_Save.instance?.UploadDirtyNow();
        }
        else
        {
            script_End?.element_NextEpisode?.SetActive(false);
        }

        EndLoadingIfPending();
        observer?.Ended(idSlot, next);
    }

    /// <summary>Opens the next episode and wires the end panel's button to it; the id offered, or null when the series goes no further.</summary>
    private int? OfferNextEpisode(EpisodeInfo? info)
    {
        var serie = Variables.serieInfo;
        var nextId = info?.idNextEpisode ?? -1;
        var button = script_End?.element_NextEpisode?.GetComponentInChildren<Engine.Ui.Button>();
        if (nextId == -1 || serie is null || !serie.D_Season.TryGetValue(Variables.idCurrentSeason, out var season))
        {
            Log.Info("No Next episode");
            ShowComingSoon();
            return null;
        }

        if (season.D_Episode.TryGetValue(nextId, out var nextInfo))
        {
            nextInfo.status = Variables.episodeStatus.Open;
            button?.OnClick.Set(() => LoadOtherEpisode(Variables.idCurrentSerie, Variables.idCurrentSeason, nextId, Variables.isAReplay));
            serie.currentEpisode = nextId;
            return nextId;
        }

        var nextSeasonId = season.idNextSeason;
        if (!serie.D_Season.TryGetValue(nextSeasonId, out var nextSeason))
        {
            Log.Error($"EPISODE: the next episode {nextId} is in no season of the series (the next season {nextSeasonId} does not exist)");
            ShowComingSoon();
            return null;
        }

        if (nextSeason.D_Episode.TryGetValue(nextId, out var inNextSeason))
        {
            inNextSeason.status = Variables.episodeStatus.Open;
        }

        button?.OnClick.Set(() => LoadOtherEpisode(Variables.idCurrentSerie, nextSeasonId, nextId, Variables.isAReplay));
        serie.currentSeason = nextSeasonId;
        serie.currentEpisode = nextId;
        return nextId;
    }

    private void ShowComingSoon()
    {
        script_End?.element_NextEpisode?.SetActive(false);
        script_End?.element_Soon?.SetActive(true);
    }

    private void SaveRecords(int kinds)
    {
        if (Manager_Save.instance is { } store)
        {
            // Earlier deferred saves that failed are told first, so the events stay in the order of the saves.
            ReportLateSaveFailures();
            ReportSave(kinds, store, store.Save((Manager_Save.SaveType)kinds));
        }
        else
        {
            Log.Warning("EPISODE: there is no save store; nothing was saved");
        }
    }

    private IEnumerator SaveRecordsUntilWritten(int kinds)
    {
        if (Manager_Save.instance is not { } store)
        {
            Log.Warning("EPISODE: there is no save store; nothing was saved");
            yield break;
        }

        ReportLateSaveFailures();
        var saved = store.Save((Manager_Save.SaveType)kinds);
        var disk = store.WhenWritten();
        yield return disk;
        ReportSave(kinds, store, saved & disk.Written);
    }

    private void ReportSave(int kinds, Manager_Save store, bool saved)
    {
        if (saved)
        {
            observer?.Saved(kinds, null);
            return;
        }

        observer?.Saved(kinds, store.lastSaveFailure ?? "the save store did not write the records");
        ShowSaveNotice();
    }

    // A deferred save whose file could not be put in place is told as the failure of an episode save
    // (those are the saves that are deferred), at the first frame after it is known.
    private void ReportLateSaveFailures()
    {
        if (Manager_Save.instance is not { } store)
        {
            return;
        }

        while (store.TryTakeLateFailure(out var reason))
        {
            observer?.Saved(SaveEpisode, reason);
            ShowSaveNotice();
        }
    }

    /// <summary>The progress record of the current episode, if the series holds it.</summary>
    private static EpisodeInfo? CurrentEpisodeInfo() =>
        Variables.serieInfo?.FindEpisode(Variables.idCurrentSeason, Variables.idCurrentEpisode);
}

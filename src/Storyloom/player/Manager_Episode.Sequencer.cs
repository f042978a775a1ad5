using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Routines;
using Storyloom.Saves;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>
    /// Steps of passages that go on at once, within one frame, after which the story is taken to be
    /// caught in a cycle even though its variables never repeat: the last resort behind the repeat check.
    /// </summary>
    public const int MaxImmediateSteps = 100_000;

    /// <summary>Seconds after which a split_delay passage goes on by itself.</summary>
    public const float SplitDelaySeconds = 1.5f;

    public const int SaveUser = (int)Manager_Save.SaveType.User;
    public const int SaveSeries = (int)Manager_Save.SaveType.Series;
    public const int SaveEpisode = (int)Manager_Save.SaveType.Episode;
    public const int SaveAll = SaveUser + SaveSeries + SaveEpisode;

    /// <summary>Id of the passage most recently given to <see cref="ShowSlot"/>.</summary>
    public string idCurrentPassage = "";

    /// <summary>Id of the passage the next advance shows.</summary>
    public string nextIdAfterTap = "";

    /// <summary>The next tap shows <see cref="nextIdAfterTap"/> after the slots on screen.</summary>
    public bool waitForTap;

    /// <summary>The next tap clears the screen and shows <see cref="nextIdAfterTap"/>.</summary>
    public bool WaitForTapWithReset;

    /// <summary>A choice was picked: the next tap clears the screen and the panel and shows <see cref="nextIdAfterTap"/>.</summary>
    public bool WaitForTapChoice;

    /// <summary>Go on by itself once every slot animation has completed.</summary>
    public bool WaitForAnim;

    /// <summary>Taps are accepted at all.</summary>
    public bool touchAvailable = true;

    /// <summary>The episode was saved once during the current run of split passages.</summary>
    public bool alreadySaved;

    /// <summary>The loading panel is still up.</summary>
    public bool RemoveLoading = true;

    /// <summary>The end panel made for an End passage.</summary>
    public EndPanelReferences? script_End;

    private readonly List<string> _immediateChain = [];

    // Each passage that went on at once in this go, with the variables it was reached with, and
    // where in the chain: reaching it again with the same values can only go round again.
    private readonly Dictionary<(string Id, ulong Variables), int> _reached = [];

    // A passage that goes on into another only names it; the loop in ShowSlot shows it once the
    // first has returned, so that a long run does not nest calls. What a passage does after the
    // rest of its run waits here, to be done in the order nested calls would have done it.
    private readonly Stack<AfterRun> _afterRun = new();
    private string? _goOnWith;
    private int _depth;
    private bool _halted;
    private int _stamp;
    private Routine? _delayedNext;

    /// <summary>
    /// Shows or runs the passage <paramref name="idSlot"/>, and every passage that follows it without waiting.
    /// </summary>
    public void ShowSlot(string idSlot)
    {
        if (_halted)
        {
            return;
        }

        if (_depth > 0)
        {
            _goOnWith = idSlot;
            return;
        }

        _immediateChain.Clear();
        _reached.Clear();
        _stamp++;
        _depth++;
        try
        {
            for (string? next = idSlot; next is not null; next = _goOnWith)
            {
                _goOnWith = null;
                if (!_halted)
                {
                    Show(next);
                }
            }

            while (_afterRun.TryPop(out var after))
            {
                Finish(after);
            }
        }
        finally
        {
            _depth--;
            _goOnWith = null;
            _afterRun.Clear();
        }
    }

    /// <summary>Goes on with <see cref="nextIdAfterTap"/>, clearing the story view first unless the next passage is a choice, condition or jump.</summary>
    public void ClearScreenAndShowNext(bool afterChoice)
    {
        if (Variables.episode?.D_Passage.TryGetValue(nextIdAfterTap, out var next) == true
            && next.type is Variables.PassageType.Choice or Variables.PassageType.Condition or Variables.PassageType.Jump)
        {
            ShowSlot(nextIdAfterTap);
            return;
        }

        ClearScreen();
        ShowSlot(nextIdAfterTap);
        if (afterChoice)
        {
            StartRoutine(WaitForTouchAvailable());
        }
    }

    /// <summary>What one accepted tap does.</summary>
    public void ApplyTapRules()
    {
        if (waitForTap)
        {
            ClearWaitState();
            ShowSlot(nextIdAfterTap);
        }
        else if (WaitForTapChoice)
        {
            ClearWaitState();
            ClearChoice();
            ClearScreenAndShowNext(false);
        }
        else if (WaitForTapWithReset)
        {
            ClearWaitState();
            ClearScreenAndShowNext(false);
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

    internal void ClearWaitState()
    {
        waitForTap = false;
        WaitForTapWithReset = false;
        WaitForTapChoice = false;
        WaitForAnim = false;
    }

    private void Show(string idSlot)
    {
        idCurrentPassage = idSlot;
        var episode = Variables.episode;
        if (episode is null || !episode.D_Passage.TryGetValue(idSlot, out var passage))
        {
            MissingPassage(idSlot);
            return;
        }

        Log.Info("Slot id : " + idSlot + " and type " + passage.type);
        if (GoesOnAtOnce(passage.type) && !CountImmediateStep(idSlot))
        {
            return;
        }

        if (passage.type == Variables.PassageType.Jump)
        {
            nextIdAfterTap = passage.idNext;
            ClearScreenAndShowNext(false);
            return;
        }

        if (idSlot == episode.idFirstPassage)
        {
            // Every return to the first passage starts the story over, variables included.
            CopyVar(episode.D_Global_Init, episode.D_Global_Current);
            CopyVar(episode.D_Local_Init, episode.D_Local_Current);
        }

        if (passage.type != Variables.PassageType.Choice)
        {
            episode.idCurrentPassage = idSlot;
        }

        switch (passage.type)
        {
            case Variables.PassageType.Narration or Variables.PassageType.Dialog or Variables.PassageType.Info or Variables.PassageType.DeadEnd:
                DisplaySlot(idSlot, passage);
                if (passage.type == Variables.PassageType.DeadEnd)
                {
                    EndLoadingIfPending();
                    ShowDeadEndHint();
                    observer?.DeadEnd(idSlot);
                    return;
                }

                nextIdAfterTap = passage.idNext;
                Transition(idSlot, passage);
                break;
            case Variables.PassageType.Choice:
                waitForTap = false;
                WaitForTapWithReset = false;
                WaitForAnim = false;
                touchAvailable = false;
                DisplayChoice(idSlot, passage);
                break;
            case Variables.PassageType.Condition:
                nextIdAfterTap = ResolveCondition(passage.L_Condition).target;
                _afterRun.Push(AfterRun.EndLoading);
                ClearScreenAndShowNext(false);
                break;
            case Variables.PassageType.Variable:
                foreach (var assignment in passage.L_SetVariable)
                {
                    EvalExpression<object>(assignment);
                }

                ShowSlot(passage.idNext);
                break;
            case Variables.PassageType.Achievement:
                ShowSlot(passage.idNext);
                break;
            case Variables.PassageType.End:
                StartRoutine(EndOfEpisode(idSlot));
                break;
        }
    }

    private void Transition(string idSlot, Passage passage)
    {
        switch (passage.transitionNext)
        {
            case Variables.TransitionType.Split:
                if (!CountImmediateStep(idSlot))
                {
                    return;
                }

                _afterRun.Push(AfterRun.SplitSave);
                ShowSlot(passage.idNext);
                break;
            case Variables.TransitionType.Split_tap:
                waitForTap = true;
                EndLoadingIfPending();
                SplitSaveRule();
                break;
            case Variables.TransitionType.Split_delay:
                EndLoadingIfPending();
                SplitSaveRule();
                _delayedNext = StartRoutine(ContinueAfterDelay(passage.idNext, _stamp));
                break;
            default:
                WaitForTapWithReset = true;
                EndLoadingIfPending();
                AutoSave(SaveEpisode);
                alreadySaved = false;
                break;
        }
    }

    /// <summary>A run of split passages is saved once; the next None or Wait_anim passage saves again and clears the mark.</summary>
    private void SplitSaveRule()
    {
        if (!alreadySaved)
        {
            AutoSave(SaveEpisode);
            alreadySaved = true;
        }
    }

    /// <summary>A split_delay passage goes on as a split_tap one does on a tap: the next slot comes below, nothing is cleared.</summary>
    private IEnumerator ContinueAfterDelay(string idNext, int stamp)
    {
        yield return Wait.Seconds(SplitDelaySeconds);

        // Anything shown meanwhile (a preview host's own call) has taken the story elsewhere.
        if (stamp != _stamp || _leaving)
        {
            yield break;
        }

        ClearWaitState();
        ShowSlot(idNext);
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

    private static bool GoesOnAtOnce(Variables.PassageType type) =>
        type is Variables.PassageType.Condition or Variables.PassageType.Jump or Variables.PassageType.Variable or Variables.PassageType.Achievement;

    private void Finish(AfterRun after)
    {
        switch (after)
        {
            case AfterRun.EndLoading:
                EndLoadingIfPending();
                break;
            case AfterRun.SplitSave:
                SplitSaveRule();
                break;
        }
    }

    /// <summary>
    /// Counts one more passage that goes on without waiting (split passages count through the slot they
    /// show). One reached again with the same variable values in the same go can only go round for
    /// ever, and so can, in practice, a go of more than <see cref="MaxImmediateSteps"/> steps: the
    /// sequencer stops there, names the cycle, and leaves the reader the way home.
    /// </summary>
    private bool CountImmediateStep(string idSlot)
    {
        _immediateChain.Add(idSlot);
        var state = (idSlot, StoryStateHash.Of(Variables.episode));
        string? cycle = null;
        if (_reached.TryGetValue(state, out var first))
        {
            cycle = string.Join(" → ", _immediateChain.Skip(first));
        }
        else if (_immediateChain.Count > MaxImmediateSteps)
        {
            cycle = DescribeCycle(_immediateChain);
        }
        else
        {
            _reached.Add(state, _immediateChain.Count - 1);
            return true;
        }

        _halted = true;
        Log.Error("EPISODE: the passages " + cycle + " go on one into another without ever waiting; the story stops here");
        EndLoadingIfPending();
        return false;
    }

    /// <summary>The last cycle of a chain of passage ids, as "a → b → c → a".</summary>
    internal static string DescribeCycle(IReadOnlyList<string> chain)
    {
        var last = chain[^1];
        for (var i = chain.Count - 2; i >= 0; i--)
        {
            if (chain[i] == last)
            {
                return string.Join(" → ", chain.Skip(i));
            }
        }

        return string.Join(" → ", chain.TakeLast(10));
    }

    private IEnumerator EndOfEpisode(string idSlot)
    {
        waitForTap = false;
        WaitForTapWithReset = false;
        touchAvailable = false;
        script_End = MakeEndPanel();

        var info = CurrentEpisodeInfo();
        if (info is not null)
        {
            info.status = Variables.episodeStatus.Finish;
        }

        int? next = null;
        if (!IsPreview)
        {
            next = OfferNextEpisode(info);
            CopyVar(Variables.episode!.D_Global_Current, Variables.episode.D_Global_Finish);
            yield return AutoSaveAndWait(SaveAll);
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

    /// <summary>What a passage still does once the passages it went on to have run.</summary>
    private enum AfterRun
    {
        EndLoading,
        SplitSave,
    }
}

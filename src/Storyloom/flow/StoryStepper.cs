using Storyloom.Logic;
using Storyloom.Saves;
using static Storyloom.Variables;

namespace Storyloom.Flow;

/// <summary>
/// The story's flow over one episode and its story logic, without a screen: which passage comes
/// next, what goes on at once, what a tap and a pick do, when a save is due, and where the story
/// stops. A go starts with <see cref="Show"/>, <see cref="GoOn"/>, <see cref="Tap"/>,
/// <see cref="ContinueAfterDelay"/> or <see cref="ContinueAfterAnimations"/>; <see cref="Next"/> then
/// gives its stops one at a time, in the order they are to be shown, until the story waits.
/// The episode screen, the headless driver and the explorer all run the story through it.
/// </summary>
public sealed class StoryStepper
{
    /// <summary>
    /// Steps of passages that go on at once, within one go, after which the story is taken to be
    /// caught in a cycle even though its variables never repeat: the last resort behind the repeat check.
    /// </summary>
    public const int MaxImmediateSteps = 100_000;

    public const int SaveEpisode = (int)Manager_Save.SaveType.Episode;
    public const int SaveAll = (int)(Manager_Save.SaveType.User | Manager_Save.SaveType.Series | Manager_Save.SaveType.Episode);

    private readonly StoryLogic _logic;

    // Each passage that went on at once in this go, with the variables it was reached with, and
    // where in the chain: reaching it again with the same values can only go round again.
    private readonly List<ChainStep> _chain = [];
    private readonly Dictionary<ChainStep, int> _reached = [];

    private bool _inGo;
    private string? _goOnWith;
    private StopClears _pendingClears;
    private int _pendingSave;
    private int _splitSavesPending;
    private bool _halted;
    private bool _delayPending;
    private string? _panelId;
    private IReadOnlyList<int> _panelOffered = [];
    private string? _pendingCycle;
    private StorySnapshot? _lastSnapshot;

    public StoryStepper(Episode episode, StoryLogic logic)
    {
        Episode = episode;
        _logic = logic;
    }

    public Episode Episode { get; }

    /// <summary>Told of every passage the story reaches, before it is run (the screen's log, the explorer's coverage).</summary>
    public Action<string, Passage>? PassageReached { get; set; }

    /// <summary>The passage most recently shown or run (also an id that names none).</summary>
    public string CurrentId { get; private set; } = "";

    /// <summary>The passage the next advance shows.</summary>
    public string NextId { get; set; } = "";

    public bool WaitForTap { get; set; }

    public bool WaitForTapWithReset { get; set; }

    public bool WaitForTapChoice { get; set; }

    public bool WaitForAnim { get; set; }

    /// <summary>The episode was saved once during the current run of split passages.</summary>
    public bool AlreadySaved { get; set; }

    /// <summary>A cycle stopped the story; nothing goes on any more.</summary>
    public bool Halted => _halted;

    /// <summary>The choice panel on screen, until the tap after its pick.</summary>
    public string? PanelId => _panelId;

    /// <summary>The places, in the panel's list, of the choices it offers.</summary>
    public IReadOnlyList<int> PanelOffered => _panelOffered;

    /// <summary>Gos started so far: a delayed step that finds another number here was overtaken.</summary>
    public int Goes { get; private set; }

    /// <summary>What the story waits for once the current go is over.</summary>
    public StepperWait Awaits =>
        _halted ? StepperWait.Nothing
        : WaitForTap || WaitForTapWithReset || WaitForTapChoice ? StepperWait.Tap
        : _panelId is not null ? StepperWait.Pick
        : _delayPending ? StepperWait.Delay
        : StepperWait.Nothing;

    /// <summary>Starts a go on <paramref name="id"/> (the episode's start, or a host's own jump).</summary>
    public void Show(string id)
    {
        if (BeginGo())
        {
            _goOnWith = id;
        }
    }

    /// <summary>
    /// Starts a go on <see cref="NextId"/>, clearing the screen first unless it is a choice, condition
    /// or jump; true when the screen is cleared.
    /// </summary>
    public bool GoOn()
    {
        var clears = ClearsBefore(NextId);
        if (clears)
        {
            _pendingClears |= StopClears.Screen;
        }

        Show(NextId);
        return clears;
    }

    /// <summary>Applies the tap rules to one accepted tap; false when the tap does nothing.</summary>
    public bool Tap()
    {
        if (WaitForTap)
        {
            ClearWaitState();
            Show(NextId);
        }
        else if (WaitForTapChoice)
        {
            ClearWaitState();
            _pendingClears |= StopClears.Choice;
            _panelId = null;
            _panelOffered = [];
            GoOn();
        }
        else if (WaitForTapWithReset)
        {
            ClearWaitState();
            GoOn();
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Picks the choice at <paramref name="position"/> (from 0, among the offered ones) of the panel on
    /// screen: the next tap goes to its target. The choice's target.
    /// </summary>
    /// <exception cref="InvalidOperationException">No choice panel is on screen.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The panel offers no choice at that place.</exception>
    public string Pick(int position)
    {
        if (_panelId is null || !Episode.D_Passage.TryGetValue(_panelId, out var panel))
        {
            throw new InvalidOperationException("No choice panel is waiting for a pick.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, _panelOffered.Count);
        var target = panel.L_Choice[_panelOffered[position]].target;
        NextId = target;
        WaitForTapChoice = true;
        return target;
    }

    /// <summary>A split_delay slot's delay is over: the next passage comes below it, as after a split_tap tap.</summary>
    public void ContinueAfterDelay()
    {
        ClearWaitState();
        Show(NextId);
    }

    /// <summary>Every slot animation has completed while the story waited for them.</summary>
    public void ContinueAfterAnimations()
    {
        ClearWaitState();
        GoOn();
    }

    public void ClearWaitState()
    {
        WaitForTap = false;
        WaitForTapWithReset = false;
        WaitForTapChoice = false;
        WaitForAnim = false;
    }

    /// <summary>The next stop of the current go; false once the go is over and the story waits (see <see cref="Awaits"/>).</summary>
    public bool Next(out StoryStop stop)
    {
        while (_inGo)
        {
            if (_pendingCycle is { } cycle)
            {
                stop = new StoryStop(StopKind.CycleStop, CurrentId, null, StopClears.None, [], 0, cycle);
                _pendingCycle = null;
                return true;
            }

            if (_pendingSave != 0)
            {
                stop = new StoryStop(StopKind.Save, CurrentId, null, StopClears.None, [], _pendingSave, null);
                _pendingSave = 0;
                return true;
            }

            if (_goOnWith is { } id)
            {
                _goOnWith = null;
                if (!_halted && Enter(id, out stop))
                {
                    return true;
                }

                continue;
            }

            // A split passage applies the save rule once the passages it went on to are done.
            if (_splitSavesPending > 0)
            {
                _splitSavesPending--;
                SplitSaveRule();
                continue;
            }

            _inGo = false;
            _pendingClears = StopClears.None;
            _chain.Clear();
            _reached.Clear();
        }

        stop = default;
        return false;
    }

    /// <summary>Where the story stands now, as a value that <see cref="Restore"/> puts back exactly.</summary>
    public StorySnapshot Snapshot()
    {
        var flags = (WaitForTap ? StepperFlags.WaitForTap : 0)
            | (WaitForTapWithReset ? StepperFlags.WaitForTapWithReset : 0)
            | (WaitForTapChoice ? StepperFlags.WaitForTapChoice : 0)
            | (WaitForAnim ? StepperFlags.WaitForAnim : 0)
            | (AlreadySaved ? StepperFlags.AlreadySaved : 0)
            | (_halted ? StepperFlags.Halted : 0)
            | (_delayPending ? StepperFlags.DelayPending : 0)
            | (_inGo ? StepperFlags.InGo : 0);
        var last = _lastSnapshot;
        return _lastSnapshot = new StorySnapshot
        {
            CurrentId = CurrentId,
            NextId = NextId,
            SavedPassage = Episode.idCurrentPassage,
            Flags = flags,
            PanelId = _panelId,
            PanelOffered = _panelOffered,
            Globals = VariableTable.Capture(Episode.D_Global_Current, last?.Globals),
            Locals = VariableTable.Capture(Episode.D_Local_Current, last?.Locals),
            GoOnWith = _goOnWith,
            PendingClears = _pendingClears,
            PendingSave = _pendingSave,
            PendingCycle = _pendingCycle,
            SplitSavesPending = _splitSavesPending,
            Chain = _inGo && _chain.Count > 0 ? _chain.ToArray() : [],
        };
    }

    /// <summary>Puts the story back where <paramref name="snapshot"/> was taken: passage, wait state, variables and the go under way.</summary>
    public void Restore(StorySnapshot snapshot)
    {
        CurrentId = snapshot.CurrentId;
        NextId = snapshot.NextId;
        Episode.idCurrentPassage = snapshot.SavedPassage;
        var flags = snapshot.Flags;
        WaitForTap = flags.HasFlag(StepperFlags.WaitForTap);
        WaitForTapWithReset = flags.HasFlag(StepperFlags.WaitForTapWithReset);
        WaitForTapChoice = flags.HasFlag(StepperFlags.WaitForTapChoice);
        WaitForAnim = flags.HasFlag(StepperFlags.WaitForAnim);
        AlreadySaved = flags.HasFlag(StepperFlags.AlreadySaved);
        _halted = flags.HasFlag(StepperFlags.Halted);
        _delayPending = flags.HasFlag(StepperFlags.DelayPending);
        _inGo = flags.HasFlag(StepperFlags.InGo);
        _panelId = snapshot.PanelId;
        _panelOffered = snapshot.PanelOffered;
        snapshot.Globals.RestoreInto(Episode.D_Global_Current);
        snapshot.Locals.RestoreInto(Episode.D_Local_Current);
        _goOnWith = snapshot.GoOnWith;
        _pendingClears = snapshot.PendingClears;
        _pendingSave = snapshot.PendingSave;
        _pendingCycle = snapshot.PendingCycle;
        _splitSavesPending = snapshot.SplitSavesPending;
        _chain.Clear();
        _reached.Clear();
        foreach (var step in snapshot.Chain)
        {
            _reached.TryAdd(step, _chain.Count);
            _chain.Add(step);
        }

        // A delayed step started before the restore belongs to another place in the story.
        Goes++;
        _lastSnapshot = snapshot;
    }

    /// <summary>The last cycle of a chain of passage ids, as "a → b → c → a".</summary>
    public static string DescribeCycle(IReadOnlyList<string> chain)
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

    /// <summary>Passages that go on to the next one without waiting, and without a view of their own.</summary>
    public static bool GoesOnAtOnce(PassageType type) =>
        type is PassageType.Condition or PassageType.Jump or PassageType.Variable or PassageType.Achievement;

    private bool ClearsBefore(string id) =>
        !(Episode.D_Passage.TryGetValue(id, out var next) && next.type is PassageType.Choice or PassageType.Condition or PassageType.Jump);

    /// <summary>Opens a go, or, inside one, only names where it goes on (so that a long run does not nest calls).</summary>
    private bool BeginGo()
    {
        if (_halted)
        {
            return false;
        }

        if (!_inGo)
        {
            _inGo = true;
            _chain.Clear();
            _reached.Clear();
            _delayPending = false;
            Goes++;
        }

        return true;
    }

    /// <summary>Runs the passage <paramref name="id"/>; true with a stop to show, false when it went on without one.</summary>
    private bool Enter(string id, out StoryStop stop)
    {
        CurrentId = id;
        stop = default;
        if (!Episode.D_Passage.TryGetValue(id, out var passage))
        {
            stop = Stop(StopKind.Restart, id, null);
            return true;
        }

        PassageReached?.Invoke(id, passage);
        if (GoesOnAtOnce(passage.type) && !CountImmediateStep(id, out stop))
        {
            return true;
        }

        if (passage.type == PassageType.Jump)
        {
            NextId = passage.idNext;
            GoOn();
            return false;
        }

        if (id == Episode.idFirstPassage)
        {
            // Every return to the first passage starts the story over, variables included.
            StoryVariables.CopyVar(Episode.D_Global_Init, Episode.D_Global_Current);
            StoryVariables.CopyVar(Episode.D_Local_Init, Episode.D_Local_Current);
        }

        if (passage.type != PassageType.Choice)
        {
            Episode.idCurrentPassage = id;
        }

        switch (passage.type)
        {
            case PassageType.DeadEnd:
                // No wait state and no save: the story stops on this slot, and the reader leaves through Home.
                stop = Stop(StopKind.DeadEnd, id, passage);
                return true;
            case PassageType.Narration or PassageType.Dialog or PassageType.Info:
                NextId = passage.idNext;
                stop = Stop(StopKind.Slot, id, passage);
                Transition(id, passage);
                return true;
            case PassageType.Choice:
                WaitForTap = false;
                WaitForTapWithReset = false;
                WaitForAnim = false;
                _panelId = id;
                _panelOffered = Offered(passage);
                stop = Stop(StopKind.Choices, id, passage) with { Offered = _panelOffered };
                return true;
            case PassageType.Condition:
                NextId = _logic.ResolveCondition(Episode, passage.L_Condition).target;
                GoOn();
                return false;
            case PassageType.Variable:
                foreach (var assignment in passage.L_SetVariable)
                {
                    _logic.EvalExpression<object>(Episode, assignment);
                }

                Show(passage.idNext);
                return false;
            case PassageType.Achievement:
                Show(passage.idNext);
                return false;
            case PassageType.End:
                WaitForTap = false;
                WaitForTapWithReset = false;
                stop = Stop(StopKind.End, id, passage) with { SaveKinds = SaveAll };
                return true;
            default:
                return false;
        }
    }

    /// <summary>Acts on a slot's transition once it is shown; a split one goes on at once, unless that closes a cycle.</summary>
    private void Transition(string id, Passage passage)
    {
        switch (passage.transitionNext)
        {
            case TransitionType.Split:
                // The slot is shown either way; a cycle stop, if any, comes right after it.
                if (CountImmediateStep(id, out var cycle))
                {
                    _splitSavesPending++;
                    Show(passage.idNext);
                }
                else
                {
                    _pendingCycle = cycle.Cycle;
                }

                break;
            case TransitionType.Split_tap:
                WaitForTap = true;
                SplitSaveRule();
                break;
            case TransitionType.Split_delay:
                SplitSaveRule();
                _delayPending = true;
                break;
            default:
                WaitForTapWithReset = true;
                _pendingSave |= SaveEpisode;
                AlreadySaved = false;
                break;
        }
    }

    /// <summary>A run of split passages is saved once; the next None or Wait_anim passage saves again and clears the mark.</summary>
    private void SplitSaveRule()
    {
        if (!AlreadySaved)
        {
            _pendingSave |= SaveEpisode;
            AlreadySaved = true;
        }
    }

    private IReadOnlyList<int> Offered(Passage passage)
    {
        var offered = new List<int>(passage.L_Choice.Count);
        for (var i = 0; i < passage.L_Choice.Count; i++)
        {
            if (_logic.IsChoiceUnlocked(Episode, passage.L_Choice[i]))
            {
                offered.Add(i);
            }
        }

        return offered;
    }

    private StoryStop Stop(StopKind kind, string id, Passage? passage)
    {
        var clears = _pendingClears;
        _pendingClears = StopClears.None;
        return new StoryStop(kind, id, passage, clears, [], 0, null);
    }

    /// <summary>
    /// Counts one more passage that goes on without waiting (split passages count through the slot they
    /// show). One reached again with the same variable values in the same go can only go round for
    /// ever, and so can, in practice, a go of more than <see cref="MaxImmediateSteps"/> steps: the
    /// stepper stops there with a cycle stop that names the cycle, and nothing goes on any more.
    /// </summary>
    private bool CountImmediateStep(string id, out StoryStop stop)
    {
        var step = new ChainStep(id, StoryStateHash.Of(Episode));
        _chain.Add(step);
        string? cycle = null;
        if (_reached.TryGetValue(step, out var first))
        {
            cycle = Describe(first);
        }
        else if (_chain.Count > MaxImmediateSteps)
        {
            cycle = DescribeCycle(_chain.Select(s => s.Id).ToList());
        }
        else
        {
            _reached.Add(step, _chain.Count - 1);
            stop = default;
            return true;
        }

        _halted = true;
        _goOnWith = null;
        stop = Stop(StopKind.CycleStop, id, null) with { Cycle = cycle };
        return false;
    }

    private string Describe(int first) => string.Join(" → ", _chain.Skip(first).Select(s => s.Id));
}

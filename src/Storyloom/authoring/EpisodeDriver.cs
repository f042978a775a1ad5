using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Flow;
using Storyloom.Player;

namespace Storyloom.Authoring;

/// <summary>
/// Plays an episode screen as a reader would: it taps whenever the screen's stepper waits for a tap and, at each
/// choice panel, presses the next number of its choice list (the first offered choice once the list is
/// used up). Call <see cref="BeforeFrame"/> before every frame; it also hears the screen's steps, and
/// passes them on.
/// </summary>
internal sealed class EpisodeDriver : IEpisodeObserver
{
    /// <summary>Seconds without a step of the story or a possible tap after which it counts as stuck.</summary>
    public const float StallSeconds = 10;

    /// <summary>Slots built in a row without a tap or a pick, after which the story counts as going round for ever.</summary>
    public const int MaxSlotsWithoutStep = 1000;

    /// <summary>A panel is pressed once it has slid up (its slide takes 0.5 s).</summary>
    private const float PanelSettleSeconds = 0.6f;

    private readonly IEpisodeObserver? _inner;
    private readonly IReadOnlyList<int> _choose;
    private readonly int _maxSteps;
    private readonly int? _maxTaps;
    private readonly bool _stopAtUnlistedChoice;
    private readonly IReaderTurns? _reader;
    private int _chosen;
    private bool _pressed;
    private double _now;
    private double _lastProgress;
    private double _panelShownAt = double.NaN;
    private int _stepsAtRestart = -1;
    private int _slotsSinceStep;
    private bool _shown;
    private bool _atDeadEnd;
    private Action? _closing;

    /// <param name="maxTaps">Stop once this many taps are made (picks do not count); none plays on.</param>
    /// <param name="stopAtUnlistedChoice">Stop at a choice panel once the choice list is used up, instead of taking the first choice.</param>
    /// <param name="reader">Decides every tap and pick in place of the choice list.</param>
    public EpisodeDriver(IEpisodeObserver? inner, IReadOnlyList<int> choose, int maxSteps, int? maxTaps = null, bool stopAtUnlistedChoice = false, IReaderTurns? reader = null)
    {
        _reader = reader;
        _inner = inner;
        _choose = choose;
        _maxSteps = maxSteps;
        _maxTaps = maxTaps;
        _stopAtUnlistedChoice = stopAtUnlistedChoice;
    }

    public DriverState State { get; private set; }

    /// <summary>Done to the screen once the stop point is reached (a screenshot opens a panel there).</summary>
    public Action<Manager_Episode>? AtStopPoint { get; init; }

    /// <summary>What went wrong, for a driver that is stuck or was given a bad choice list.</summary>
    public string? Problem { get; private set; }

    /// <summary>Taps and picks made so far.</summary>
    public int Steps { get; private set; }

    public int Taps { get; private set; }

    /// <summary>How many saves did not write everything, and why the first of them failed.</summary>
    public int FailedSaves { get; private set; }

    public string? FirstSaveFailure { get; private set; }

    /// <summary>Decides this frame's input: lift the finger of the last press, press a choice, tap, or wait.</summary>
    public void BeforeFrame(World world, IDriverInput input)
    {
        _now = world.Time.TimeAsDouble;
        if (_pressed)
        {
            input.Release();
            _pressed = false;
            return;
        }

        if (State != DriverState.Running || Manager_Episode.instance is not { Node.World: not null } screen)
        {
            return;
        }

        if (GoesBack(screen, world) || AsksAtDeadEnd(screen))
        {
            return;
        }

        if (OfferedChoices(screen) is { } panel)
        {
            Pick(panel, input);
            return;
        }

        if (WaitsForTap(screen, world))
        {
            if (_maxTaps is { } maxTaps && Taps >= maxTaps)
            {
                Stop(screen);
                return;
            }

            switch (_reader?.Continue(screen.CanRewind))
            {
                case ReaderAnswer.Quit:
                    State = DriverState.Quit;
                    return;
                case ReaderAnswer.Back:
                    ReaderGoesBack(screen);
                    return;
            }

            if (Step())
            {
                Taps++;
                Press(input, world.ScreenSize / 2);
            }

            return;
        }

        // A wait for the disk is no stall: the headless frames run far faster than a disk.
        if (Saves.Manager_Save.instance is { IsWriting: true })
        {
            _lastProgress = _now;
        }

        if (_now - _lastProgress > StallSeconds)
        {
            State = DriverState.Stuck;
            Problem ??= _shown
                ? "the story waits for nothing a reader can do (no tap is awaited and no choice is offered)"
                : "the episode was never shown (see the errors above)";
        }
    }

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts)
    {
        Progress();
        _inner?.SlotBuilt(id, type, texts);

        // Passages that go on by themselves after a delay can go round for ever, one slot at a time.
        if (++_slotsSinceStep > MaxSlotsWithoutStep && State == DriverState.Running)
        {
            State = DriverState.Stuck;
            Problem = $"the story went through {MaxSlotsWithoutStep} slots without waiting for the reader (last: {id})";
        }
    }

    public void ChoicesShown(string id, IReadOnlyList<string> choices)
    {
        Progress();
        _panelShownAt = _now;
        _inner?.ChoicesShown(id, choices);
    }

    public void ChoicePicked(int index, string target)
    {
        Progress();
        _inner?.ChoicePicked(index, target);
    }

    public void Restarting(string missingId)
    {
        Progress();
        _inner?.Restarting(missingId);

        // Restarting again without a single step in between would go round for ever.
        if (_stepsAtRestart == Steps)
        {
            State = DriverState.Stuck;
            Problem = $"the episode restarts again and again: the passage {missingId} is missing and nothing a reader does avoids it";
        }

        _stepsAtRestart = Steps;
    }

    public void Rewound(string panelId)
    {
        Progress();
        _inner?.Rewound(panelId);
    }

    public void DeadEnd(string id)
    {
        Progress();

        // A dead end ends the play, unless the list goes back from it or the reader may (its "Try again").
        if ((_reader is null && _chosen < _choose.Count && _choose[_chosen] == PlayRequest.Back)
            || (_reader is not null && Manager_Episode.instance is { CanRewind: true }))
        {
            _inner?.DeadEnd(id);
            _atDeadEnd = true;
            return;
        }

        _closing = () => _inner?.DeadEnd(id);
        State = DriverState.DeadEnd;
    }

    public void Ended(string id, int? nextEpisode)
    {
        Progress();
        _closing = () => _inner?.Ended(id, nextEpisode);
        State = DriverState.Ended;
    }

    /// <summary>
    /// Tells the observer how the play ended. Held back until the last saves reached the disk and their
    /// failures were told, so the end is always the last thing heard, however fast the disk answered.
    /// </summary>
    public void Close()
    {
        var closing = _closing;
        _closing = null;
        closing?.Invoke();
    }

    public void Saved(int kinds, string? failure)
    {
        if (failure is not null)
        {
            FailedSaves++;
            FirstSaveFailure ??= failure;
        }

        _inner?.Saved(kinds, failure);
    }

    private static bool WaitsForTap(Manager_Episode screen, World world) =>
        screen.Stepper.Awaits == StepperWait.Tap
        && screen.touchAvailable
        && world.Time.Time - screen.lastTape > Manager_Episode.TapInterval;

    /// <summary>
    /// A "back" next in the choice list goes back to the last choice at the first moment a reader could
    /// act: a tap awaited or a panel offered. True when it was the frame's step.
    /// </summary>
    private bool GoesBack(Manager_Episode screen, World world)
    {
        if (_reader is not null || _chosen >= _choose.Count || _choose[_chosen] != PlayRequest.Back
            || (!_atDeadEnd && !WaitsForTap(screen, world) && OfferedChoices(screen) is null))
        {
            return false;
        }

        if (!Step())
        {
            return true;
        }

        _chosen++;
        _atDeadEnd = false;
        if (!screen.Rewind())
        {
            State = DriverState.BadChoice;
            Problem = $"back (number {_chosen} of the choice list) leads nowhere: there is no earlier choice in this reading to go back to";
        }

        return true;
    }

    /// <summary>A reader at a dead end with a choice behind it says whether to try again: true when it was the frame's step.</summary>
    private bool AsksAtDeadEnd(Manager_Episode screen)
    {
        if (_reader is null || !_atDeadEnd)
        {
            return false;
        }

        _atDeadEnd = false;
        if (_reader.TryAgain())
        {
            ReaderGoesBack(screen);
        }
        else
        {
            State = DriverState.DeadEnd;
        }

        return true;
    }

    private void ReaderGoesBack(Manager_Episode screen)
    {
        if (Step())
        {
            _panelShownAt = double.NaN;
            screen.Rewind();
        }
    }

    /// <summary>The live panel's buttons, once it has slid up and while none of them was pressed.</summary>
    private Manager_Choice? OfferedChoices(Manager_Episode screen)
    {
        var container = screen.parent_ChoiceContainer;
        if (container is null || double.IsNaN(_panelShownAt) || _now - _panelShownAt < PanelSettleSeconds)
        {
            return null;
        }

        // A panel shown right after the start is under the loading panel's fade, which takes the press as a reader's finger.
        if (screen.element_LoadingPanel is { ActiveInHierarchy: true })
        {
            return null;
        }

        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            var panel = container[i];
            if (!panel.IsDestroyPending && panel.GetComponent<Manager_Choice>() is { } choice)
            {
                var buttons = choice.miniManager_Choice;
                return buttons.Length > 0 && buttons[0].button is { Interactable: true } ? choice : null;
            }
        }

        return null;
    }

    private void Pick(Manager_Choice panel, IDriverInput input)
    {
        if (_stopAtUnlistedChoice && _chosen >= _choose.Count)
        {
            Stop(Manager_Episode.instance);
            return;
        }

        var offered = panel.miniManager_Choice.Length;
        var number = _reader is not null ? _reader.Choose(panel.id, offered, Manager_Episode.instance?.CanRewind == true) : _chosen < _choose.Count ? _choose[_chosen] : 1;
        if (_reader is not null && number == 0)
        {
            State = DriverState.Quit;
            return;
        }

        if (_reader is not null && number == IReaderTurns.Back && Manager_Episode.instance is { } screen)
        {
            ReaderGoesBack(screen);
            return;
        }

        if (number < 1 || number > offered)
        {
            State = DriverState.BadChoice;
            Problem = $"choice {number} (number {_chosen + 1} of the choice list) is not offered: the choices of {panel.id} are 1 to {offered}";
            return;
        }

        if (!Step())
        {
            return;
        }

        _chosen++;
        Press(input, HeadlessHost.ScreenCenter(panel.miniManager_Choice[number - 1].Node));
    }

    private void Stop(Manager_Episode? screen)
    {
        State = DriverState.StopPoint;
        if (screen is not null)
        {
            AtStopPoint?.Invoke(screen);
        }
    }

    /// <summary>Counts one more tap or pick; false (and stopped) when the allowed number is reached.</summary>
    private bool Step()
    {
        if (Steps >= _maxSteps)
        {
            State = DriverState.StepsExhausted;
            return false;
        }

        Steps++;
        _slotsSinceStep = 0;
        Progress();
        return true;
    }

    private void Press(IDriverInput input, Vector2 position)
    {
        input.Press(position);
        _pressed = true;
    }

    /// <summary>Whether the story ever got going: a slot built or a choice panel shown.</summary>
    public bool Shown => _shown;

    private void Progress()
    {
        _lastProgress = _now;
        _shown = true;
    }
}

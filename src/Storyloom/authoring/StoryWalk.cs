using System.Text;
using Storyloom.Flow;
using Storyloom.JsExpr;
using Storyloom.Logic;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// Walks an episode's passages as a reader would, one tap and one pick at a time, without drawing:
/// the story goes through the same <see cref="StoryStepper"/> as the episode screen's, so the walk
/// takes the branches, the restarts and the cycle stops a reader would. It stops at each choice panel
/// with the offered choices, and at the end of a path; what it adds of its own is where a path that
/// a reader could follow for ever is cut short (a state it was in, or too many slots).
/// </summary>
internal sealed class StoryWalk
{
    /// <summary>Slots shown on one path before the walk gives up on it (a reader would have tapped for hours).</summary>
    public const int MaxSlotsPerPath = 10_000;

    private readonly StoryLogic _logic;
    private readonly Coverage _coverage;
    private StoryStepper _stepper;
    private string _lastReached = "";

    public StoryWalk(Episode episode, StoryLogic logic, Coverage coverage)
    {
        Episode = episode;
        _logic = logic;
        _coverage = coverage;
        _stepper = NewStepper();
    }

    public Episode Episode { get; }

    /// <summary>When set, every passage the walk reaches is added here in order (to hold the walk to the real player).</summary>
    public List<string>? Trail { get; set; }

    /// <summary>Taps and picks made so far, as the headless driver counts them.</summary>
    public int Steps { get; private set; }

    /// <summary>Reads an episode text with the reader and the story logic, its globals starting from <paramref name="carried"/>.</summary>
    /// <exception cref="EpisodeReadException">The text cannot be read.</exception>
    public static (Episode Episode, StoryLogic Logic) Read(string xml, string file, IReadOnlyDictionary<string, Var>? carried)
    {
        var logic = new StoryLogic { CarriesOver = false, expressionOptions = JsOptions.Quiet };
        var episode = new Episode();
        new EpisodeReader(logic).ReadEpisode(xml, episode, file);
        if (carried is { Count: > 0 })
        {
            var previous = new Episode();
            foreach (var (name, value) in carried)
            {
                previous.D_Global_Finish[name] = StoryVariables.CopyOf(value);
            }

            logic.State.previousEpisode = previous;
            logic.GetPreviousGlobal(episode);
            StoryVariables.CopyVar(episode.D_Global_Init, episode.D_Global_Current);
        }

        return (episode, logic);
    }

    /// <summary>Where the story stands, to come back to a choice point.</summary>
    public StorySnapshot Snapshot() => _stepper.Snapshot();

    public void Restore(StorySnapshot snapshot)
    {
        _stepper.Restore(snapshot);
        _lastReached = snapshot.CurrentId;
    }

    /// <summary>Starts a path on the episode's first passage, as the screen does for a replay.</summary>
    public void Start()
    {
        // A path starts as a new screen does: nothing of the last path's wait state or cycle stop.
        _stepper = NewStepper();
        _lastReached = "";
        Steps = 0;
        _stepper.Show(Episode.idFirstPassage);
    }

    /// <summary>Picks the offered choice at <paramref name="position"/> (from 0) of the panel the walk stopped at; the next run taps on.</summary>
    public void Pick(int position)
    {
        _stepper.Pick(position);
        Steps++;
    }

    /// <summary>A key of where the story stands: the passage and every variable's value.</summary>
    public string StateKey(string id)
    {
        var key = new StringBuilder(id);
        foreach (var table in new[] { Episode.D_Global_Current, Episode.D_Local_Current })
        {
            foreach (var (name, v) in table)
            {
                key.Append('|').Append(name).Append('=').Append(ValueText(v));
            }
        }

        return key.ToString();
    }

    /// <summary>Runs the story on to the next choice panel or the end of the path.</summary>
    /// <param name="seen">The states this path was already in where it waited for the reader; coming back to one ends the path as a loop.</param>
    public WalkStop Run(HashSet<string> seen, ref int slots)
    {
        while (true)
        {
            if (!_stepper.Next(out var stop))
            {
                switch (_stepper.Awaits)
                {
                    case StepperWait.Tap:
                        Steps++;
                        _stepper.Tap();
                        continue;
                    case StepperWait.Delay:
                        _stepper.ContinueAfterDelay();
                        continue;
                    default:
                        // Nothing leads on: only a stop the walk already ended on does this.
                        return new WalkStop(WalkStopKind.Loop, _stepper.CurrentId, _lastReached, []);
                }
            }

            switch (stop.Kind)
            {
                case StopKind.Slot:
                    foreach (var text in stop.Passage!.L_Textes)
                    {
                        _logic.InterpolateExpression(Episode, text.text);
                    }

                    // Within a go the stepper's cycle guard decides; a reader's taps are cut short here.
                    slots++;
                    if (stop.Transition != TransitionType.Split && (slots > MaxSlotsPerPath || !seen.Add(StateKey(stop.Id))))
                    {
                        return new WalkStop(WalkStopKind.Loop, stop.Id, _lastReached, []);
                    }

                    continue;
                case StopKind.Choices:
                    if (!seen.Add(StateKey(stop.Id)))
                    {
                        return new WalkStop(WalkStopKind.Loop, stop.Id, _lastReached, []);
                    }

                    var choices = stop.Passage!.L_Choice;
                    for (int i = 0, o = 0; i < choices.Count; i++)
                    {
                        var open = o < stop.Offered.Count && stop.Offered[o] == i;
                        o += open ? 1 : 0;
                        _coverage.Offered(stop.Id, i, open);
                    }

                    return new WalkStop(stop.Offered.Count == 0 ? WalkStopKind.NoChoice : WalkStopKind.Choice, stop.Id, _lastReached, stop.Offered);
                case StopKind.End:
                    return new WalkStop(WalkStopKind.Ending, stop.Id, _lastReached, []);
                case StopKind.DeadEnd:
                    return new WalkStop(WalkStopKind.DeadEnd, stop.Id, _lastReached, []);
                case StopKind.Restart:
                    return new WalkStop(WalkStopKind.Restart, stop.Id, _lastReached, []);
                case StopKind.CycleStop:
                    return new WalkStop(WalkStopKind.CycleStop, stop.Id, _lastReached, []);
                default:
                    continue;
            }
        }
    }

    private StoryStepper NewStepper() => new(Episode, _logic) { PassageReached = Reached };

    private void Reached(string id, Passage passage)
    {
        _lastReached = id;
        _coverage.Shown(id);
        Trail?.Add(id);
    }

    internal static string ValueText(Var v) => v.type switch
    {
        VariableType.Int => v.valueInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VariableType.Bool => v.valueBool ? "true" : "false",
        _ => v.valueString is null ? "(empty)" : "\"" + v.valueString + "\"",
    };
}

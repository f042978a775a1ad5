using System.Text;
using Storyloom.JsExpr;
using Storyloom.Logic;
using Storyloom.Player;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// Walks an episode's passages as the episode screen runs them, one reader's tap at a time, without
/// drawing: conditions, locks and assignments go through the story logic on the episode's own
/// variable tables, so the walk takes the branches a reader would. It stops at each choice panel
/// with the offered choices, and at the end of a path. Its path rules are a copy of the sequencer's
/// (the sequencer's live in the screen, with its slots and tweens); the explorer agreement tests hold
/// the two together on every shipped episode.
/// </summary>
internal sealed class StoryWalk
{
    /// <summary>Slots shown on one path before the walk gives up on it (a reader would have tapped for hours).</summary>
    public const int MaxSlotsPerPath = 10_000;

    private readonly StoryLogic _logic;
    private readonly Coverage _coverage;

    public StoryWalk(Episode episode, StoryLogic logic, Coverage coverage)
    {
        Episode = episode;
        _logic = logic;
        _coverage = coverage;
    }

    public Episode Episode { get; }

    /// <summary>When set, every passage the walk reaches is added here in order (to hold the walk to the real player).</summary>
    public List<string>? Trail { get; set; }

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

    /// <summary>The live variables, to come back to a choice point.</summary>
    public (OrderedDictionary<string, Var> Globals, OrderedDictionary<string, Var> Locals) Snapshot()
    {
        var globals = new OrderedDictionary<string, Var>();
        var locals = new OrderedDictionary<string, Var>();
        StoryVariables.CopyVar(Episode.D_Global_Current, globals);
        StoryVariables.CopyVar(Episode.D_Local_Current, locals);
        return (globals, locals);
    }

    public void Restore((OrderedDictionary<string, Var> Globals, OrderedDictionary<string, Var> Locals) snapshot)
    {
        StoryVariables.CopyVar(snapshot.Globals, Episode.D_Global_Current);
        StoryVariables.CopyVar(snapshot.Locals, Episode.D_Local_Current);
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

    /// <summary>
    /// Runs from <paramref name="id"/> to the next choice panel or the end of the path. Passages that
    /// go on at once are run as the sequencer runs them, and stopped as it stops them.
    /// </summary>
    /// <param name="seen">The states this path was already in; coming back to one ends the path as a loop.</param>
    /// <param name="from">The choice passage whose pick leads to <paramref name="id"/>, if any.</param>
    public WalkStop Run(string id, HashSet<string> seen, ref int slots, string from = "")
    {
        var immediate = 0;
        var cameFrom = from;
        while (true)
        {
            if (!Episode.D_Passage.TryGetValue(id, out var passage))
            {
                return new WalkStop(WalkStopKind.Restart, id, cameFrom, []);
            }

            if (passage.type != PassageType.Jump && id == Episode.idFirstPassage)
            {
                // Every return to the first passage starts the story over, variables included.
                StoryVariables.CopyVar(Episode.D_Global_Init, Episode.D_Global_Current);
                StoryVariables.CopyVar(Episode.D_Local_Init, Episode.D_Local_Current);
            }

            _coverage.Shown(id);
            Trail?.Add(id);
            if (PassageLinks.GoesOnAtOnce(passage))
            {
                if (++immediate > Manager_Episode.MaxImmediateSteps)
                {
                    return new WalkStop(WalkStopKind.CycleStop, id, cameFrom, []);
                }
            }
            else
            {
                immediate = 0;
            }

            cameFrom = id;
            switch (passage.type)
            {
                case PassageType.Jump or PassageType.Achievement:
                    id = passage.idNext;
                    continue;
                case PassageType.Variable:
                    foreach (var assignment in passage.L_SetVariable)
                    {
                        _logic.EvalExpression<object>(Episode, assignment);
                    }

                    id = passage.idNext;
                    continue;
                case PassageType.Condition:
                    id = _logic.ResolveCondition(Episode, passage.L_Condition).target;
                    continue;
                case PassageType.End:
                    return new WalkStop(WalkStopKind.Ending, id, cameFrom, []);
                case PassageType.DeadEnd:
                    return new WalkStop(WalkStopKind.DeadEnd, id, cameFrom, []);
                case PassageType.Choice:
                    if (!seen.Add(StateKey(id)))
                    {
                        return new WalkStop(WalkStopKind.Loop, id, cameFrom, []);
                    }

                    var offered = new List<int>();
                    for (var i = 0; i < passage.L_Choice.Count; i++)
                    {
                        var open = _logic.IsChoiceUnlocked(Episode, passage.L_Choice[i]);
                        _coverage.Offered(id, i, open);
                        if (open)
                        {
                            offered.Add(i);
                        }
                    }

                    return new WalkStop(offered.Count == 0 ? WalkStopKind.NoChoice : WalkStopKind.Choice, id, cameFrom, offered);
                default:
                    foreach (var text in passage.L_Textes)
                    {
                        _logic.InterpolateExpression(Episode, text.text);
                    }

                    if (++slots > MaxSlotsPerPath || (passage.transitionNext != TransitionType.Split && !seen.Add(StateKey(id))))
                    {
                        return new WalkStop(WalkStopKind.Loop, id, cameFrom, []);
                    }

                    id = passage.idNext;
                    continue;
            }
        }
    }

    internal static string ValueText(Var v) => v.type switch
    {
        VariableType.Int => v.valueInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VariableType.Bool => v.valueBool ? "true" : "false",
        _ => v.valueString is null ? "(empty)" : "\"" + v.valueString + "\"",
    };
}

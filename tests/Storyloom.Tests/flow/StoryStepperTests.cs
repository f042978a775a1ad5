/*
 * Drives StoryStepper through small episodes and compares what it does as text. Stepper parses the
 * XML and Show sets the starting passage; Next then hands out one stop at a time until it returns
 * false, and Awaits tells which input may follow: Tap, ContinueAfterDelay or Pick. Trace does this
 * from a written list of inputs, Play from an array of picks with snapshots on the way, and
 * RandomPlay from a seed. All three use Describe for the stops, so a change to its wording changes
 * the expected strings.
 */
using System.Text;
using Storyloom.Authoring;
using Storyloom.Flow;
using Storyloom.JsExpr;
using Storyloom.Logic;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Flow;

/// <summary>
/// The stepper on its own, without a world or a screen: each stop kind, each transition, each save
/// point, what a tap and a pick do, and snapshots taken anywhere, also in the middle of a go.
/// </summary>
public sealed class StoryStepperTests
{
    /// <summary>
    /// Each row holds a name, the episode, the inputs and the expected trace. Picks in the inputs
    /// count from 1 among the offered choices, while the brackets list panel indices from 0: with
    /// [1,2] offered, "pick 2" takes index 2, "Right", and leads to slot r.
    /// </summary>
    public static TheoryData<string, string, string, string> Flows() => new()
    {
        {
            "a none slot saves and waits for a tap that clears the screen",
            Episode(Slot("a", "b"), Slot("b", "e"), End("e")),
            "tap,tap",
            "slot a None; save 4; awaits Tap | screen slot b None; save 4; awaits Tap | screen end e saves 7; awaits Nothing"
        },
        {
            "a run of split slots saves at its last slot and once for the run",
            Episode(Slot("a", "b", "split"), Slot("b", "c", "split"), Slot("c", "d", type: "dialog"), Slot("d", "e"), End("e")),
            "tap",
            "slot a Split; slot b Split; slot c None; save 4; save 4; awaits Tap | screen slot d None; save 4; awaits Tap"
        },
        {
            "a split_tap slot adds the next slot below on a tap",
            Episode(Slot("a", "b", "split_tap"), Slot("b", "c", "split_tap"), Slot("c", "e"), End("e")),
            "tap,tap",
            "slot a Split_tap; save 4; awaits Tap | slot b Split_tap; awaits Tap | slot c None; save 4; awaits Tap"
        },
        {
            "a split_delay slot goes on by itself after its delay",
            Episode(Slot("a", "b", "split_delay"), Slot("b", "e"), End("e")),
            "delay",
            "slot a Split_delay; save 4; awaits Delay | slot b None; save 4; awaits Tap"
        },
        {
            "a wait_anim slot is a none slot",
            Episode(Slot("a", "e", "wait_anim"), End("e")),
            "",
            "slot a Wait_anim; save 4; awaits Tap"
        },
        {
            "a choice offers its open choices and a pick leads on after a tap",
            Episode(Slot("a", "q"), Choice("q", Pick("Locked", "l", "score > 0"), Pick("Left", "l"), Pick("Right", "r")), Slot("l", "e"), Slot("r", "e"), End("e")),
            "tap,pick 2,tap",
            "slot a None; save 4; awaits Tap | choices q [1,2]; awaits Pick | awaits Tap | choice,screen slot r None; save 4; awaits Tap"
        },
        {
            "a choice leading to a choice keeps the slots",
            Episode(Slot("a", "q1"), Choice("q1", Pick("On", "q2")), Choice("q2", Pick("End", "e")), End("e")),
            "tap,pick 1,tap,pick 1,tap",
            "slot a None; save 4; awaits Tap | choices q1 [0]; awaits Pick | awaits Tap | choice choices q2 [0]; awaits Pick | awaits Tap | choice,screen end e saves 7; awaits Nothing"
        },
        {
            "a panel with every choice locked waits for a pick that nothing can make",
            Episode(Slot("a", "q"), Choice("q", Pick("Rich", "e", "score > 10")), End("e")),
            "tap",
            "slot a None; save 4; awaits Tap | choices q []; awaits Pick"
        },
        {
            "conditions, assignments, achievements and jumps run at once",
            Episode(Slot("a", "v"), Variable("v", "w", "score = score + 2"), Achievement("w", "c"), Condition("c", ("score > 1", "j"), (null, "a")), Jump("j", "b"), Slot("b", "e"), End("e")),
            "tap",
            "slot a None; save 4; awaits Tap | screen slot b None; save 4; awaits Tap"
        },
        {
            "a dead end stops without a save",
            Episode(Slot("a", "d"), Slot("d", "", type: "deadend")),
            "tap,tap",
            "slot a None; save 4; awaits Tap | screen deadend d; awaits Nothing | awaits Nothing"
        },
        {
            "a missing passage restarts",
            Episode(Slot("a", "gone", "split"), End("e")),
            "",
            "slot a Split; restart gone; save 4; awaits Nothing"
        },
        {
            "a condition with no branch restarts on the id Error",
            Episode(Slot("a", "c"), Condition("c", ("score > 1", "a"))),
            "tap",
            "slot a None; save 4; awaits Tap | screen restart Error; awaits Nothing"
        },
        {
            "two split slots going into each other stop as a cycle once the first is shown again",
            Episode(Slot("a", "b", "split"), Slot("b", "a", "split")),
            "tap",
            "slot a Split; slot b Split; slot a Split; cycle a → b → a; save 4; awaits Nothing | awaits Nothing"
        },
        {
            "passages that go on at once and go round stop as a cycle",
            Episode(Slot("a", "c1"), Condition("c1", (null, "j1")), Jump("j1", "c1")),
            "tap",
            "slot a None; save 4; awaits Tap | cycle c1 → j1 → c1; awaits Nothing"
        },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_go_gives_its_stops_in_order_and_waits_for_what_the_reader_can_do(string name, string xml, string inputs, string expected)
    {
        // The name only labels the row in the test results; the discard marks it as used.
        _ = name;
        var stepper = Stepper(xml);
        stepper.Show(stepper.Episode.idFirstPassage);
        Assert.Equal(expected, Trace(stepper, inputs));
    }

    [Fact]
    public void The_saved_position_is_never_a_choice_and_the_first_passage_resets_the_variables()
    {
        // The way back to the first passage runs through a choice, so one episode shows both
        // rules: what is saved at a panel, and what a return to the start does.
        var stepper = Stepper(Episode(Slot("a", "v"), Variable("v", "q", "score = score + 5"), Choice("q", Pick("Again", "a"), Pick("On", "e")), End("e")));
        stepper.Show("a");
        Trace(stepper, "tap");
        // At the panel the stepper stands on q, but the saved position is v, the passage before
        // it, whose assignment has already made score 5.
        Assert.Equal(("q", "v", 5), (stepper.CurrentId, stepper.Episode.idCurrentPassage, Score(stepper)));

        // Choosing "Again" shows a once more. As the first passage it sets score from 5 back to 0.
        Trace(stepper, "pick 1,tap");
        Assert.Equal(("a", 0), (stepper.Episode.idCurrentPassage, Score(stepper)));
    }

    [Fact]
    public void A_loop_whose_variables_never_repeat_stops_at_the_step_budget()
    {
        // Each round raises count, so no state comes twice and a check for repeated states alone
        // would not end the loop.
        var stepper = Stepper(Episode(Slot("a", "v"), Variable("v", "j", "count = count + 1"), Jump("j", "v")));
        stepper.Show("a");
        var trace = Trace(stepper, "tap");
        Assert.EndsWith("cycle v → j → v; awaits Nothing", trace, StringComparison.Ordinal);
        // A round is two steps, v and j, and adds 1 to count, so the budget is used up at half as
        // many rounds as steps.
        Assert.Equal(StoryStepper.MaxImmediateSteps / 2, stepper.Episode.D_Global_Current["count"].valueInt);
    }

    [Fact]
    public void A_pick_without_a_panel_or_out_of_the_offered_ones_is_refused()
    {
        var stepper = Stepper(Episode(Slot("a", "q"), Choice("q", Pick("Locked", "e", "score > 0"), Pick("Open", "e")), End("e")));
        stepper.Show("a");
        // Show has been called but Next has not, so no panel is open yet.
        Assert.Throws<InvalidOperationException>(() => stepper.Pick(0));
        Trace(stepper, "tap");
        // The panel has two choices but offers only "Open", so 0 is the only valid position;
        // Pick(0) then returns the target of "Open", not of the locked choice before it.
        Assert.Throws<ArgumentOutOfRangeException>(() => stepper.Pick(1));
        Assert.Equal("e", stepper.Pick(0));
    }

    /// <summary>
    /// A snapshot before every stop and every input of a play, restored in a new stepper and played on
    /// with the picks left: the rest must be the same stops, waits and variables.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 0, 1 })]
    public void A_restored_snapshot_goes_on_exactly_as_the_story_did_from_where_it_was_taken(int[] picks)
    {
        // Each round through w adds 10 to count, and "Again" is open only below 30. With picks 0,
        // 0, 0 the count at the panel is 10, 20, then 30, where "On" is the only choice offered
        // and so sits at position 0.
        var xml = Episode(
            Variable("v", "a", "score = score + 1"),
            Slot("a", "w", "split"),
            Variable("w", "b", "count = count + 10"),
            Slot("b", "c", "split"),
            Slot("c", "q"),
            Choice("q", Pick("Again", "a", "count < 30"), Pick("On", "x")),
            Achievement("x", "y"),
            Slot("y", "z", "split_delay"),
            Slot("z", "e", "split_tap"),
            End("e"));
        var stepper = Stepper(xml);
        stepper.Show("v");
        var log = new List<string>();
        var taken = new List<(int At, StorySnapshot Snapshot, int Picked)>();
        Play(stepper, picks, 0, log, taken);
        // The play has to reach the end, or the comparisons below would cover only part of the
        // episode.
        Assert.EndsWith("end e saves 7;awaits Nothing", string.Join(";", log), StringComparison.Ordinal);
        // Makes sure the hardest state is among the snapshots: inside a go, with saves of split
        // slots still pending and a passage to go on with.
        Assert.Contains(taken, t => (t.Snapshot.Flags & StepperFlags.InGo) != 0 && t.Snapshot.SplitSavesPending > 0 && t.Snapshot.GoOnWith is not null);

        foreach (var (at, snapshot, picked) in taken)
        {
            // A new stepper shares nothing with the first but the XML and the snapshot, so
            // anything the snapshot failed to hold would show as a difference.
            var replay = Stepper(xml);
            replay.Restore(snapshot);
            var rest = new List<string>();
            Play(replay, picks, picked, rest, null);
            // The log had "at" entries when the snapshot was taken, so the replay must produce
            // exactly the entries after them.
            Assert.Equal(log.Skip(at), rest);
            Assert.Equal(Values(stepper), Values(replay));
        }
    }

    /// <summary>
    /// Plays until the story ends or the picks run out, logging each stop and each wait. "picked"
    /// is the index of the next pick to use, so a replay can start in the middle of the array. The
    /// guard bounds an episode that would never stop.
    /// </summary>
    private static void Play(StoryStepper stepper, int[] picks, int picked, List<string> log, List<(int, StorySnapshot, int)>? taken)
    {
        for (var guard = 0; guard < 1000; guard++)
        {
            // Taken before each call of Next, so snapshots fall between the stops of a go as well
            // as at its waits. The log length and the pick index are stored with it to line the
            // replay up.
            taken?.Add((log.Count, stepper.Snapshot(), picked));
            if (stepper.Next(out var stop))
            {
                log.Add(Describe(stop));
                continue;
            }

            // Next returned false, so the go is over and Awaits is valid for choosing the input.
            log.Add("awaits " + stepper.Awaits);
            switch (stepper.Awaits)
            {
                case StepperWait.Tap:
                    stepper.Tap();
                    break;
                case StepperWait.Delay:
                    stepper.ContinueAfterDelay();
                    break;
                case StepperWait.Pick when picked < picks.Length:
                    stepper.Pick(picks[picked++]);
                    break;
                // Reached when the story awaits nothing, or awaits a pick and none is left. The
                // wait is already logged, so the replay ends on the same entry.
                default:
                    return;
            }
        }
    }

    [Fact]
    public void A_rewind_to_a_choice_then_another_pick_leaves_the_variables_of_a_reader_who_picked_that_first()
    {
        var xml = Episode(Slot("a", "q"), Choice("q", Pick("Left", "l"), Pick("Right", "r")),
            Variable("l", "e", "score = score + 1", "count = 7"), Variable("r", "z", "score = score + 2"), Slot("z", "e"), End("e"));
        var rewound = Stepper(xml);
        rewound.Show("a");
        Trace(rewound, "tap");
        // Taken while the panel is open and waiting, so the restored stepper can take a pick at
        // once.
        var atChoice = rewound.Snapshot();
        Trace(rewound, "pick 1,tap");
        // Shows that the left branch did change the variables, so the rewind has something to
        // undo.
        Assert.Equal(7, rewound.Episode.D_Global_Current["count"].valueInt);
        rewound.Restore(atChoice);
        var afterRewind = Trace(rewound, "pick 2,tap,tap");

        var fresh = Stepper(xml);
        fresh.Show("a");
        Trace(fresh, "tap");
        var straight = Trace(fresh, "pick 2,tap,tap");

        Assert.Equal(straight, afterRewind);
        // If the left branch leaked through, score would be 1 + 2 = 3 and count 7, instead of the
        // 2 and the untouched count of a fresh reader.
        Assert.Equal(Values(fresh), Values(rewound));
        Assert.Equal(fresh.Episode.idCurrentPassage, rewound.Episode.idCurrentPassage);
    }

    [Fact]
    public void Snapshots_share_the_variable_tables_that_did_not_change()
    {
        var stepper = Stepper(Episode(Slot("a", "b"), Slot("b", "v"), Variable("v", "c", "score = 3"), Slot("c", "e"), End("e")));
        stepper.Show("a");
        // With no inputs Trace still runs out the go that Show started, so the snapshot is taken
        // at the tap after slot a.
        Trace(stepper, "");
        var first = stepper.Snapshot();
        Trace(stepper, "tap");
        var second = stepper.Snapshot();
        // Going from a to b assigns nothing, so both snapshots must hold the very same table
        // objects, not equal copies.
        Assert.Same(first.Globals, second.Globals);
        Assert.Same(first.Locals, second.Locals);

        Trace(stepper, "tap");
        var third = stepper.Snapshot();
        // Passage v sets the global score, so only the globals get a new table; the locals are
        // still shared.
        Assert.NotSame(second.Globals, third.Globals);
        Assert.Same(second.Locals, third.Locals);
        // The older snapshot must keep its 0: a change writes to a new table and leaves the shared
        // one as it was.
        Assert.Equal(0, second.Globals.Values[0].Int);
        Assert.Equal(3, third.Globals.Values[0].Int);
    }

    [Fact]
    public void Steppers_running_side_by_side_give_what_each_gives_alone()
    {
        // A packaged episode gives longer and more varied paths than the small ones built here.
        var xml = File.ReadAllText(Path.Combine(Linter.PackagedContent, "E5-zov.xml"));
        var seeds = Enumerable.Range(1, 16).ToArray();
        var alone = seeds.Select(seed => RandomPlay(xml, seed)).ToArray();
        var together = new string[seeds.Length];
        // Each run has its own episode, logic and Random, and writes only its own array element. A
        // difference from the runs done alone would therefore come from state shared between
        // steppers.
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => together[i] = RandomPlay(xml, seeds[i]));
        Assert.Equal(alone, together);
        // If all seeds walked the same path, runs that mixed up their state could still give equal
        // traces and the test would prove little.
        Assert.True(alone.Distinct().Count() > 1, "the seeds should walk different paths");
    }

    /// <summary>
    /// Walks an episode with picks drawn from the seed and returns its stops, followed by the final
    /// variables if it comes to a halt. The same seed must give the same string.
    /// </summary>
    private static string RandomPlay(string xml, int seed)
    {
        var stepper = Stepper(xml);
        var random = new Random(seed);
        var trace = new StringBuilder();
        stepper.Show(stepper.Episode.idFirstPassage);
        // Bounds the number of inputs, since random picks may go round in the story for long. A
        // walk cut off here returns its stops without the variables.
        for (var steps = 0; steps < 500; steps++)
        {
            while (stepper.Next(out var stop))
            {
                trace.Append(Describe(stop)).Append(';');
            }

            switch (stepper.Awaits)
            {
                case StepperWait.Tap:
                    stepper.Tap();
                    break;
                case StepperWait.Delay:
                    stepper.ContinueAfterDelay();
                    break;
                case StepperWait.Pick:
                    // Pick takes a position among the offered choices, not an index in the panel,
                    // so the draw runs over the offered count.
                    var offered = stepper.Snapshot().PanelOffered.Count;
                    trace.Append("pick;");
                    stepper.Pick(random.Next(offered));
                    break;
                default:
                    return trace.Append(string.Join(",", Values(stepper))).ToString();
            }
        }

        return trace.ToString();
    }

    private static StoryStepper Stepper(string xml)
    {
        // Reader and stepper get the same logic object, new for each stepper, so that no test sees
        // variables left by another.
        var logic = new StoryLogic { CarriesOver = false, expressionOptions = JsOptions.Quiet };
        var episode = new Episode();
        new EpisodeReader(logic).ReadEpisode(xml, episode, "test.xml");
        return new StoryStepper(episode, logic);
    }

    private static int Score(StoryStepper stepper) => stepper.Episode.D_Global_Current["score"].valueInt;

    /// <summary>
    /// Globals first, then locals, each in table order, so two lists are equal only if names,
    /// values and order agree.
    /// </summary>
    private static List<string> Values(StoryStepper stepper) =>
        stepper.Episode.D_Global_Current.Concat(stepper.Episode.D_Local_Current).Select(v => v.Key + "=" + StoryWalk.ValueText(v.Value)).ToList();

    /// <summary>The stops of each go, "|" between gos, each go ending with what the story then waits for.</summary>
    private static string Trace(StoryStepper stepper, string inputs)
    {
        var gos = new List<string>();
        // The empty input in front yields the go that is already due before the reader does
        // anything, so "tap,tap" gives three gos. Empty inputs are handled apart because Split
        // would return one empty string and add a go.
        foreach (var input in (inputs.Length == 0 ? [] : inputs.Split(',')).Prepend(""))
        {
            Apply(stepper, input);
            var go = new List<string>();
            // The go is run to its end before the next input, as Awaits is read only once Next has
            // returned false.
            while (stepper.Next(out var stop))
            {
                go.Add(Describe(stop));
            }

            go.Add("awaits " + stepper.Awaits);
            gos.Add(string.Join("; ", go));
        }

        return string.Join(" | ", gos);
    }

    /// <summary>
    /// Turns one written input into a call on the stepper; the empty one makes no call. "pick 2"
    /// becomes Pick(1), as written picks count from 1.
    /// </summary>
    private static void Apply(StoryStepper stepper, string input)
    {
        if (input == "tap")
        {
            stepper.Tap();
        }
        else if (input == "delay")
        {
            stepper.ContinueAfterDelay();
        }
        else if (input.StartsWith("pick ", StringComparison.Ordinal))
        {
            stepper.Pick(int.Parse(input[5..], System.Globalization.CultureInfo.InvariantCulture) - 1);
        }
    }

    private static string Describe(in StoryStop stop)
    {
        // What a stop clears comes first in its text: nothing for None, "choice,screen" for both
        // flags together, otherwise the flag's name in lower case.
        var clears = stop.Clears == StopClears.None ? "" : (stop.Clears == (StopClears.Choice | StopClears.Screen) ? "choice,screen" : stop.Clears.ToString().ToLowerInvariant()) + " ";
        // The switch binds tighter than the plus, so the prefix goes before whichever text is
        // chosen. A kind without an arm of its own is written as a save.
        return clears + stop.Kind switch
        {
            StopKind.Slot => $"slot {stop.Id} {stop.Transition}",
            StopKind.Choices => $"choices {stop.Id} [{string.Join(",", stop.Offered)}]",
            StopKind.DeadEnd => $"deadend {stop.Id}",
            StopKind.End => $"end {stop.Id} saves {stop.SaveKinds}",
            StopKind.Restart => $"restart {stop.Id}",
            StopKind.CycleStop => $"cycle {stop.Cycle}",
            _ => $"save {stop.SaveKinds}",
        };
    }
}

/*
 * Looks for faults that show up in how passages link to one another, and for words the reader
 * would replace by a default. CheckGraph walks the links forward from the first passage and
 * backward from the End passages. CheckInstantCycles groups passages that go on at once into
 * strongly connected components and judges each loop. Reach and StronglyConnected are plain graph
 * walks that take their edges from a delegate. The checks read _episode and _map, so Run must have
 * filled both first, and their findings go to _report.
 */
using Storyloom.Player;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

internal sealed partial class EpisodeLint
{
    /// <summary>Passages no path reaches, and reached passages from which the End can no longer be reached.</summary>
    private void CheckGraph()
    {
        var passages = _episode.D_Passage;
        // Run reports an episode without passages itself, so nothing is added here.
        if (passages.Count == 0)
        {
            return;
        }

        // A target that is no passage has no links, so the walk ends there; CheckPassage reports
        // it as a missing target. If the first passage's own id is missing, every passage counts
        // as unreached.
        var reached = Reach([_episode.idFirstPassage], id => passages.TryGetValue(id, out var p) ? PassageLinks.Of(p).Select(l => l.Target) : []);
        foreach (var id in passages.Keys)
        {
            if (!reached.Contains(id))
            {
                _report.Error(_file, _map.Passage(id), LintRules.Unreachable, id, $"no path from the first passage \"{_episode.idFirstPassage}\" reaches this passage");
            }
        }

        var ends = passages.Where(p => p.Value.type == PassageType.End).Select(p => p.Key).ToList();
        // Without an End passage the second walk would blame nearly every passage, so one finding
        // stands for them all.
        if (ends.Count == 0)
        {
            _report.Error(_file, _map.Passage(_episode.idFirstPassage), LintRules.NoEnd, null, "the episode has no \"end\" passage: no reader can finish it");
            return;
        }

        // The links turned round: target to the passages that name it. One walk back from the End
        // passages then answers the question for all passages, instead of one walk forward from
        // each.
        var back = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (id, passage) in passages)
        {
            foreach (var link in PassageLinks.Of(passage))
            {
                if (!back.TryGetValue(link.Target, out var from))
                {
                    back[link.Target] = from = [];
                }

                from.Add(id);
            }
        }

        // With A → B, B → End, B → C and C → C, the walk back collects End, B and A; C is reached
        // but missing here, so it is reported.
        var toEnd = Reach(ends, id => back.TryGetValue(id, out var from) ? from : []);
        foreach (var id in passages.Keys)
        {
            // Unreached passages already have their own finding above, and a DeadEnd passage is
            // meant to stop the story.
            if (reached.Contains(id) && !toEnd.Contains(id) && passages[id].type != PassageType.DeadEnd)
            {
                _report.Error(_file, _map.Passage(id), LintRules.NoWayToEnd, id, "from this passage no path leads to an \"end\" passage (nor is it a dead end)");
            }
        }
    }

    private static HashSet<string> Reach(IEnumerable<string> from, Func<string, IEnumerable<string>> next)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>(from);
        while (stack.Count > 0)
        {
            var id = stack.Pop();
            // Add returns false for an id seen before. This is what ends the walk on cycles, and
            // it lets the same id be pushed several times without harm.
            if (seen.Add(id))
            {
                foreach (var target in next(id))
                {
                    stack.Push(target);
                }
            }
        }

        return seen;
    }

    /// <summary>
    /// Cycles of passages that go on at once, which the episode screen stops after
    /// <see cref="Manager_Episode.MaxImmediateSteps"/> steps. One that nothing on the way can leave is
    /// a fault: every way round is taken whatever the variables hold, or no passage of it assigns
    /// anything, so its conditions decide the same every time round.
    /// </summary>
    private void CheckInstantCycles()
    {
        var passages = _episode.D_Passage;
        // False for an id that is no passage. Next is called for ids that passed this test, so its
        // lookup in passages does not throw.
        bool AtOnce(string id) => passages.TryGetValue(id, out var p) && PassageLinks.GoesOnAtOnce(p);
        IEnumerable<string> Next(string id, bool alwaysOnly) =>
            PassageLinks.Of(passages[id]).Where(l => (!alwaysOnly || l.Always) && AtOnce(l.Target)).Select(l => l.Target);

        foreach (var component in StronglyConnected(passages.Keys.Where(AtOnce), id => Next(id, false)))
        {
            var members = component.ToHashSet(StringComparer.Ordinal);
            // A lone passage is a component too, but a loop only when it links to itself.
            var isCycle = component.Count > 1 || Next(component[0], false).Contains(component[0]);
            if (!isCycle)
            {
                continue;
            }

            var assigns = component.Any(id => Assigns(passages[id]));
            // Searches the component again along links marked Always. A loop left there is taken
            // whatever the variables hold, so it is reported even when a passage on it assigns
            // something.
            var certain = StronglyConnected(component, id => Next(id, true).Where(members.Contains))
                .Any(c => c.Count > 1 || Next(c[0], true).Contains(c[0]));
            // An assignment may change what a condition decides on a later round, so such a loop
            // may end by itself and is let through.
            if (assigns && !certain)
            {
                continue;
            }

            var first = passages.Keys.First(members.Contains);
            var ring = string.Join(" → ", component.Append(component[0]));
            var why = certain ? "every way round is always taken" : "nothing on the way assigns a variable, so its conditions decide the same each time";
            _report.Error(_file, _map.Passage(first), LintRules.InstantCycle, first,
                $"the passages {ring} go on one into another without waiting, and {why}: the reader would never see another slot");
        }
    }

    /// <summary>
    /// A Variable passage counts without a look at its assignments. For conditions, the search for
    /// '=' merely spares some parsing: "a == 1" passes it too, and HasAssignment then decides.
    /// </summary>
    private static bool Assigns(Passage passage) =>
        passage.type == PassageType.Variable
        || (passage.type == PassageType.Condition && passage.L_Condition.Any(b => b.expression?.Contains('=') == true && HasAssignment(b.expression)));

    private static bool HasAssignment(string expression)
    {
        try
        {
            // The kinds do not matter for a count, so each name is given as Unknown. An expression
            // that throws counts as assigning nothing; CheckBranches has already put it through
            // CheckExpression, which reports it.
            return ExpressionFacts.Of(expression, _ => ValueKind.Unknown).Assignments.Count > 0;
        }
        catch (Storyloom.JsExpr.JsException)
        {
            return false;
        }
    }

    /// <summary>Tarjan's strongly connected components, iteratively (episode graphs may be deep).</summary>
    private static List<List<string>> StronglyConnected(IEnumerable<string> nodes, Func<string, IEnumerable<string>> next)
    {
        // index numbers the nodes in the order they are entered; low is the smallest index a node
        // is known to get back to. onStack mirrors stack, for quick lookups, and both must change
        // together.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var result = new List<List<string>>();
        var counter = 0;
        foreach (var root in nodes)
        {
            if (index.ContainsKey(root))
            {
                continue;
            }

            // Stands in for the call stack of the recursive form: each entry is a node with its
            // half-read list of targets.
            var work = new Stack<(string Node, IEnumerator<string> Targets)>();
            Enter(root);
            while (work.Count > 0)
            {
                // The enumerator is held as IEnumerator<string>, a reference, so MoveNext here
                // also advances the one kept in work. Held as the list's struct enumerator, each
                // Peek would copy it and begin at the first target again, without end.
                var (node, targets) = work.Peek();
                if (targets.MoveNext())
                {
                    var target = targets.Current;
                    if (!index.ContainsKey(target))
                    {
                        Enter(target);
                    }
                    else if (onStack.Contains(target))
                    {
                        // A target that was entered but has left the stack belongs to a finished
                        // component and must not lower low.
                        low[node] = Math.Min(low[node], index[target]);
                    }

                    continue;
                }

                work.Pop();
                if (work.Count > 0)
                {
                    var parent = work.Peek().Node;
                    // The step a recursive call would do on return: what the child gets back to,
                    // its parent gets back to as well.
                    low[parent] = Math.Min(low[parent], low[node]);
                }

                // The node gets back to nothing earlier, so it and all above it on the stack form
                // one component. For a → b → a, a has index 0 and b 1; the link back sets low[b]
                // to 0, so b stays on the stack until a closes the component.
                if (low[node] == index[node])
                {
                    var component = new List<string>();
                    string member;
                    do
                    {
                        member = stack.Pop();
                        onStack.Remove(member);
                        component.Add(member);
                    }
                    while (member != node);
                    // Popping gives the last entered first; reversed, the list begins with the
                    // node entered first, and the ring reads "a → b → a".
                    component.Reverse();
                    result.Add(component);
                }
            }

            void Enter(string node)
            {
                index[node] = low[node] = counter++;
                stack.Push(node);
                onStack.Add(node);
                work.Push((node, next(node).ToList().GetEnumerator()));
            }
        }

        return result;
    }

    /// <summary>Words the reader does not know and silently replaces by a default.</summary>
    private void CheckWords()
    {
        foreach (var (element, what, word, at, passage) in _map.Words())
        {
            // The arm for a passage's type must stand before the general "type" arm, which looks
            // among the variable types. A kind of word not listed here passes.
            var ok = what switch
            {
                "type" when element == "passage" => EpisodeWords.PassageTypes.ContainsKey(word),
                "type" => EpisodeWords.VariableTypes.ContainsKey(word),
                "transition" => EpisodeWords.Transitions.ContainsKey(word),
                "valign" => EpisodeWords.VerticalAlignments.ContainsKey(word),
                "tl_status" => EpisodeWords.TranslationStatuses.ContainsKey(word),
                "ease" => Manager_Slot.KnowsEase(word),
                "easeLoopType" => word is "" or "restart" or "yoyo",
                _ => true,
            };
            if (!ok)
            {
                _report.Warning(_file, at, LintRules.UnknownWord, passage, UnknownWordMessage(element, what, word));
            }
        }
    }

    /// <summary>
    /// Each message says what the player gets in place of the word. The last arm takes whatever is
    /// left, so a new kind of word checked in CheckWords needs its own arm here, or it is reported
    /// as a loop type.
    /// </summary>
    private static string UnknownWordMessage(string element, string what, string word) => (element, what) switch
    {
        ("passage", _) => $"the passage type \"{word}\" is unknown: the passage becomes an empty narration",
        (_, "type") => $"the variable type \"{word}\" is unknown: the variable is skipped",
        (_, "transition") => $"the transition \"{word}\" is unknown: it is \"none\"",
        (_, "valign") => $"the alignment \"{word}\" is unknown: it is \"top\"",
        (_, "tl_status") => $"the translation status \"{word}\" is unknown: it is 0 (closed)",
        (_, "ease") => $"the ease \"{word}\" is unknown: it is inSine",
        _ => $"the loop type \"{word}\" is neither restart nor yoyo: it plays as yoyo",
    };
}

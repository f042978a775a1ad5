/*
 * Plays the cases of a parsed story test file and checks what they expect, giving one result per
 * case and per series expectation. RunCase plays any earlier episodes, hands their final globals
 * on, plays the tested episode through StoryPath and puts the expectations to CaseFailure. Series
 * expectations go to SeriesFailure, which reads one exploration of the content folder. These
 * checks return null for success and a reason otherwise. Episode texts and the exploration stay in
 * the instance, so further files run on the same runner reuse them.
 */
using System.Globalization;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// Runs story test files: each case plays its path through its episode, each series expectation is
/// read off an exhaustive exploration of the series. Nothing is shown and nothing is saved.
/// </summary>
internal sealed class StoryTestRunner
{
    private readonly string _contentFolder;
    private readonly string _language;
    /// <summary>
    /// Episode texts by path, filled by Text. An entry is not refreshed, so a file changed on disk
    /// during the runner's life keeps its first content here.
    /// </summary>
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first series expectation asks for it; files with cases alone never pay for
    /// the exploration.
    /// </summary>
    private List<Coverage>? _series;

    /// <param name="contentFolder">The series folder episode numbers and series expectations refer to.</param>
    /// <param name="language">Which files of the series an episode number names: "fr" or "en".</param>
    public StoryTestRunner(string contentFolder, string language)
    {
        _contentFolder = contentFolder;
        _language = language;
    }

    /// <summary>The results of every case and series expectation of <paramref name="file"/>, in file order.</summary>
    /// <exception cref="EpisodeReadException">An episode a case plays cannot be read.</exception>
    /// <exception cref="IOException">An episode file cannot be opened.</exception>
    public List<StoryTestResult> Run(StoryTestFile file)
    {
        var results = new List<StoryTestResult>();
        foreach (var test in file.Cases)
        {
            results.Add(RunCase(file, test));
        }

        // Series rows follow all the case rows, even where the series block stands earlier in the
        // file. They carry no path, as their failures are about the whole exploration.
        foreach (var expectation in file.Series)
        {
            var failure = SeriesFailure(expectation);
            results.Add(new StoryTestResult(file.Path, "series: " + expectation.Text, expectation.Line, failure is null ? null : $"line {expectation.Line}: expect {expectation.Text}: {failure}", null));
        }

        return results;
    }

    /// <summary>
    /// Stops at the first thing that goes wrong, in this order: an earlier episode, the picks of
    /// the case, then its expectations as written. A result therefore names one failure, with the
    /// path that led to it.
    /// </summary>
    private StoryTestResult RunCase(StoryTestFile file, StoryTestCase test)
    {
        var carried = new Dictionary<string, Var>(StringComparer.Ordinal);
        foreach (var (earlier, earlierPicks, line) in test.After)
        {
            var (earlierName, earlierXml) = Episode(file, earlier);
            var before = StoryPath.Play(earlierXml, earlierName, carried, earlierPicks);
            // An earlier episode has to come to a proper ending; stopped at a choice panel or a
            // dead end, it has no final globals fit to hand on, and the case fails at its "after"
            // line.
            if (before.PickProblem is not null || before.End.Kind != WalkStopKind.Ending)
            {
                var why = before.PickProblem ?? $"the path through {earlierName} stops at \"{before.End.Id}\" ({Stop(before.End.Kind)}), not at an End";
                return new StoryTestResult(file.Path, test.Name, test.Line, $"line {line}: after {earlier}: {why}", before.Describe());
            }

            // The globals are replaced, not merged, so each episode starts from what the one
            // before it left. The new dictionary can take the "carry" values below without
            // changing the finished path.
            carried = new Dictionary<string, Var>(before.FinalGlobals, StringComparer.Ordinal);
        }

        // Applied last, so "carry" wins: if the earlier episode leaves gold at 5 and the case says
        // "carry gold = 2", play starts with 2.
        foreach (var (name, value) in test.Carried)
        {
            carried[name] = value;
        }

        var (episodeName, xml) = Episode(file, test.Episode);
        var path = StoryPath.Play(xml, episodeName, carried, test.Picks);
        // Checked before the expectations, which would otherwise be judged on a path that did not
        // follow the picks.
        if (path.PickProblem is not null)
        {
            return new StoryTestResult(file.Path, test.Name, test.Line, $"line {test.Line}: {path.PickProblem}", path.Describe());
        }

        foreach (var expectation in test.Expectations)
        {
            if (CaseFailure(expectation, path) is { } failure)
            {
                return new StoryTestResult(file.Path, test.Name, test.Line, $"line {expectation.Line}: expect {expectation.Text}: {failure}", path.Describe());
            }
        }

        return new StoryTestResult(file.Path, test.Name, test.Line, null, null);
    }

    /// <summary>Why the expectation does not hold on the path; null when it holds.</summary>
    private static string? CaseFailure(StoryExpectation e, StoryPath path)
    {
        var end = path.End;
        switch (e.Kind)
        {
            case StoryExpectationKind.Reaches:
                // Known goes first so that a misspelled id is reported as such, not as a passage
                // the path missed.
                return path.Trail.Contains(e.Passage!) ? null : Known(path, e.Passage!) ?? $"\"{e.Passage}\" is not on the path";
            case StoryExpectationKind.NeverShows:
                // An id the episode lacks fails here too; otherwise a misspelling would let "never
                // shows" pass without testing anything.
                return path.Trail.Contains(e.Passage!) ? $"\"{e.Passage}\" is shown" : Known(path, e.Passage!);
            case StoryExpectationKind.EndsAt:
                // Being at the passage is not enough: a path waiting at a choice panel there does
                // not end there. The "or" belongs to the kind pattern, so the id must match for
                // both kinds.
                return end.Id == e.Passage && end.Kind is WalkStopKind.Ending or WalkStopKind.DeadEnd ? null : Known(path, e.Passage!) ?? $"the path stops at \"{end.Id}\" ({Stop(end.Kind)})";
            case StoryExpectationKind.Ending:
                return end.Kind == WalkStopKind.Ending ? null : $"the path stops at \"{end.Id}\" ({Stop(end.Kind)})";
            case StoryExpectationKind.NoStop:
                // Forbids this one kind of stop; a path that halts in some other way, even at an
                // open choice panel, passes.
                return end.Kind == e.Stop ? $"the path stops at \"{end.Id}\" ({Stop(end.Kind)})" : null;
            case StoryExpectationKind.Offers or StoryExpectationKind.Locks:
                // The parser ensures a choice number of at least 1, so only the upper bound needs
                // a check before the list is indexed.
                if (!path.Episode.D_Passage.TryGetValue(e.Passage!, out var panel) || panel.type != PassageType.Choice || e.Choice > panel.L_Choice.Count)
                {
                    return $"the episode has no choice #{e.Choice} at a choice passage \"{e.Passage}\"";
                }

                // Tests count choices from 1, coverage from 0: "#2" is looked up under index 1.
                var counts = path.Coverage.Choices.GetValueOrDefault((e.Passage!, e.Choice - 1));
                // The visit is checked first, as zero counts would otherwise be taken for a locked
                // or an offered choice. One matching visit is enough, so on a path that returns to
                // a panel, "offers" and "locks" can both hold for the same choice.
                return !path.Trail.Contains(e.Passage!) ? $"the path never comes to \"{e.Passage}\""
                    : e.Kind == StoryExpectationKind.Offers && counts.Offered == 0 ? $"#{e.Choice} \"{panel.L_Choice[e.Choice - 1].text}\" is locked (by {ExploreOutput.Locks(panel.L_Choice[e.Choice - 1])})"
                    : e.Kind == StoryExpectationKind.Locks && counts.Locked == 0 ? $"#{e.Choice} \"{panel.L_Choice[e.Choice - 1].text}\" is offered"
                    : null;
            case StoryExpectationKind.Value:
                return ValueFailure(e, path);
            default:
                return $"\"{e.Text}\" belongs in a series block";
        }
    }

    // Values are read where the path stops: at each choice panel and at its end.
    private static string? ValueFailure(StoryExpectation e, StoryPath path)
    {
        // "always" takes all stops, no passage takes the last one, and "at P" takes each stop at
        // P. Whatever is selected, the value must hold at all of them, so a panel visited twice is
        // checked twice.
        var stops = e.Always ? path.Stops : e.Passage is null ? [path.Stops[^1]] : path.Stops.Where(s => s.Passage == e.Passage).ToList();
        if (stops.Count == 0)
        {
            // A passage can be on the path and still have no values to read, because the story ran
            // through it without stopping.
            return Known(path, e.Passage!) ?? $"the path never stops at \"{e.Passage}\" (values are read at the choice panels and at the end of the path)";
        }

        foreach (var (at, values) in stops)
        {
            var where = e.Passage is null && !e.Always ? $"at the end of the path (\"{at}\")" : $"at \"{at}\"";
            if (!values.TryGetValue(e.Variable!, out var actual))
            {
                return $"{e.Variable} is no variable of the episode {where}";
            }

            // Kinds have to agree before values are compared, even for "!=": an integer 3 against
            // the text "3" fails instead of counting as different. It also lets the ordering
            // operators below read valueInt on both sides.
            if (actual.type != e.Value!.type)
            {
                return $"{e.Variable} holds {StoryWalk.ValueText(actual)} {where}, not a value of the kind of {StoryWalk.ValueText(e.Value)}";
            }

            // Both ends of "in" are included, so 1..3 accepts 1, 2 and 3. Equality compares the
            // printed forms, which serves integers, booleans and texts alike. The last arm is
            // ">=", the one operator of the parser not named above it.
            var holds = e.Operator switch
            {
                "in" => actual.valueInt >= e.Value.valueInt && actual.valueInt <= e.High!.valueInt,
                "==" => StoryWalk.ValueText(actual) == StoryWalk.ValueText(e.Value),
                "!=" => StoryWalk.ValueText(actual) != StoryWalk.ValueText(e.Value),
                "<" => actual.valueInt < e.Value.valueInt,
                "<=" => actual.valueInt <= e.Value.valueInt,
                ">" => actual.valueInt > e.Value.valueInt,
                _ => actual.valueInt >= e.Value.valueInt,
            };
            if (!holds)
            {
                return $"{e.Variable} is {StoryWalk.ValueText(actual)} {where}";
            }
        }

        return null;
    }

    /// <summary>A failure for a passage id the episode does not have (a misspelling), else null.</summary>
    private static string? Known(StoryPath path, string id) =>
        path.Episode.D_Passage.ContainsKey(id) ? null
            : $"the episode has no passage \"{id}\"" + (NearestName.Find(id, path.Episode.D_Passage.Keys) is { } near ? $" (did you mean \"{near}\"?)" : "");

    private string? SeriesFailure(StoryExpectation e)
    {
        // The exploration runs once, and later series expectations read the same result.
        var series = _series ??= Explorer.Explore(new ExploreRequest { ContentFolder = _contentFolder, Language = _language, Exhaustive = true, OncePerState = true });
        // Unlike a case, a series expectation gathers all its problems and reports them joined in
        // one line.
        var problems = new List<string>();
        switch (e.Kind)
        {
            case StoryExpectationKind.EveryEnding:
                problems.AddRange(from c in series
                                  from p in c.Episode.D_Passage
                                  where p.Value.type == PassageType.End && !c.ShownCount.ContainsKey(p.Key)
                                  select $"{c.File}: the ending \"{p.Key}\" is reached on no path");
                break;
            case StoryExpectationKind.EveryText:
                problems.AddRange(ExploreFindings.Find(series, ["never-shown-text"]).Select(f => $"{f.File}: {f.What} is shown on no path"));
                break;
            default:
                // Each episode is compared with the one before it, so the first has nothing to
                // check and a series of one episode passes.
                for (var k = 1; k < series.Count; k++)
                {
                    var reads = Reads(series[k]);
                    var ends = series[k - 1].EndStates;
                    foreach (var name in reads)
                    {
                        var values = ends.Where(s => s.ContainsKey(name)).Select(s => StoryWalk.ValueText(s[name])).Distinct(StringComparer.Ordinal).ToList();
                        // Exactly one distinct value is the problem: gold at 3 in all end states
                        // gives one, gold at 3 and 5 gives two and passes. Zero means that no end
                        // state of the previous episode has the name, which is not reported here.
                        if (values.Count == 1)
                        {
                            problems.Add($"{name}, read by {series[k].File}, is {values[0]} at every ending of {series[k - 1].File}");
                        }
                    }
                }

                break;
        }

        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    // The names an episode's expressions read, in the order of their first use.
    private IEnumerable<string> Reads(Coverage episode)
    {
        var xml = Text(Path.Combine(_contentFolder, episode.File));
        var result = EpisodeLint.Run(episode.File, xml, new EpisodeLintContext(), new LintReport());
        // When the lint gives no result, the episode counts as reading nothing, and no problem is
        // reported for it.
        return result?.Reads.Keys ?? [];
    }

    private (string Name, string Xml) Episode(StoryTestFile file, string episode)
    {
        // Digits alone name an episode of the content folder in the runner's language; anything
        // else, such as "3.xml" or "-3", is a path relative to the test file's own folder, not to
        // the current directory. A rooted path is used as it is.
        var path = int.TryParse(episode, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? Path.Combine(_contentFolder, SeriesLayout.EpisodeFile(number, _language))
            : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file.Path)) ?? "", episode);
        return (Path.GetFileName(path), Text(path));
    }

    private string Text(string path)
    {
        if (!_texts.TryGetValue(path, out var text))
        {
            _texts[path] = text = File.ReadAllText(path);
        }

        return text;
    }

    /// <summary>
    /// Phrases made to stand in parentheses after a passage id, as in: the path stops at "hall" (a
    /// dead end). The last arm answers for Loop, the one kind StoryWalk returns that has no arm of
    /// its own.
    /// </summary>
    private static string Stop(WalkStopKind kind) => kind switch
    {
        WalkStopKind.Choice => "a choice panel, with no pick left",
        WalkStopKind.Ending => "an End",
        WalkStopKind.DeadEnd => "a dead end",
        WalkStopKind.NoChoice => "a panel whose every choice is locked",
        WalkStopKind.Restart => "a missing passage: the episode restarts",
        WalkStopKind.CycleStop => "passages going on at once in a ring",
        _ => "a state it was already in",
    };
}

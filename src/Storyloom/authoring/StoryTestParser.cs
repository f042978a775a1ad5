/*
 * Turns the text of a story test file into a StoryTestFile, or throws a StoryTestFormatException
 * with the path and line of the first statement it cannot accept. Parse goes through the lines
 * once, splits each into a keyword and its tail, and hands most tails to a helper for that
 * statement. Three locals carry context from line to line: the default episode, the open case and
 * whether a series block is open. The helpers keep no state; they recognise their forms with the
 * generated patterns at the end of the class and read literals through Value.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Storyloom.Authoring;

/// <summary>
/// Reads story test files: one statement a line, indentation free, <c>#</c> at the start of a line
/// for a comment. The format is documented in docs/authoring.md.
/// </summary>
internal static partial class StoryTestParser
{
    /// <summary>
    /// The words allowed after "expect no", each with the stop it forbids. CaseExpectation both
    /// searches this table and builds its error text from it, so a new entry is recognised and
    /// listed together.
    /// </summary>
    private static readonly (string Word, WalkStopKind Kind)[] StopWords =
    [
        ("dead-end", WalkStopKind.DeadEnd),
        ("restart", WalkStopKind.Restart),
        ("cycle-stop", WalkStopKind.CycleStop),
        ("stuck", WalkStopKind.NoChoice),
    ];

    /// <exception cref="StoryTestFormatException">A line is not a statement of the format, or a case lacks its episode.</exception>
    public static StoryTestFile Parse(string path, string text)
    {
        var cases = new List<StoryTestCase>();
        var series = new List<StoryExpectation>();
        string? episode = null;
        StoryTestCase? current = null;
        // While this is true, current is null, because "case" and "series" set the two together.
        // StoryTestCase statements other than "case" are therefore refused inside a series block.
        var inSeries = false;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            // Trimming also drops the '\r' that Windows line ends leave after the split on '\n'.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var (word, rest) = Split(line);
            switch (word)
            {
                case "episode":
                    episode = Required(path, number, rest, "an episode file or number");
                    break;
                case "case":
                    // The case takes the default episode in force at this line, so a later
                    // "episode" line affects only the cases that follow it. An empty episode marks
                    // a case that still needs its own "start".
                    current = new StoryTestCase { Name = Required(path, number, rest, "the case's name"), Line = number, Episode = episode ?? "" };
                    cases.Add(current);
                    inSeries = false;
                    break;
                case "series":
                    if (rest.Length > 0)
                    {
                        throw new StoryTestFormatException(path, number, "\"series\" stands alone on its line; its expectations follow it");
                    }

                    current = null;
                    inSeries = true;
                    break;
                // This arm has to stand before the next one: in a series block current is null,
                // and the guard below would refuse the expectation.
                case "expect" when inSeries:
                    series.Add(SeriesExpectation(path, number, rest));
                    break;
                // The guard covers all five words, so the arms below can use current without a
                // null check.
                case "start" or "after" or "carry" or "pick" or "expect" when current is null:
                    throw new StoryTestFormatException(path, number, $"\"{word}\" belongs to a case: start one with \"case NAME\" first");
                case "start":
                    current!.Episode = Required(path, number, rest, "an episode file or number");
                    break;
                case "after":
                    var (earlier, picks) = After(path, number, rest);
                    current!.After.Add((earlier, picks, number));
                    break;
                case "carry":
                    var (name, value) = Carry(path, number, rest);
                    // A name carried twice in one case keeps the later value.
                    current!.Carried[name] = value;
                    break;
                case "pick":
                    // Several "pick" lines in a case add up to one list, in the order written.
                    current!.Picks.AddRange(Picks(path, number, rest));
                    break;
                case "expect":
                    current!.Expectations.Add(CaseExpectation(path, number, rest));
                    break;
                default:
                    throw new StoryTestFormatException(path, number, $"\"{word}\" is no statement of a story test (episode, case, start, after, carry, pick, expect, series)");
            }
        }

        // Checked only after the last line, because "start" may stand anywhere in its case. The
        // loop throws for the first case found, so only that one is reported.
        foreach (var missing in cases.Where(c => c.Episode.Length == 0))
        {
            throw new StoryTestFormatException(path, missing.Line, $"the case \"{missing.Name}\" plays no episode: give \"episode FILE\" before it or \"start FILE\" in it");
        }

        return new StoryTestFile(path, cases, series);
    }

    /// <summary>
    /// "pick 1, 2" gives "pick" and "1, 2". A word alone gives an empty tail, which the callers
    /// turn into their own error or, for "series", require.
    /// </summary>
    private static (string Word, string Tail) Split(string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    private static string Required(string path, int line, string value, string what) =>
        value.Length > 0 ? value : throw new StoryTestFormatException(path, line, $"expected {what}");

    private static (string, List<StoryPick>) After(string path, int line, string rest)
    {
        // For "after 3 pick 1, 2" the tail "3 pick 1, 2" gives episode "3" and the list "1, 2".
        // The episode ends at the first whitespace, so unlike in "start" its path cannot hold a
        // space.
        var match = AfterLine().Match(rest);
        if (!match.Success)
        {
            throw new StoryTestFormatException(path, line, "expected \"after EPISODE pick 1, 2, ...\" (the earlier episode and the picks of the path whose end this case starts from)");
        }

        return (match.Groups[1].Value, Picks(path, line, match.Groups[2].Value));
    }

    private static (string, Var) Carry(string path, int line, string rest)
    {
        // Only the first '=' separates, so a quoted value may hold more of them. Without one the
        // name stays empty and fails the pattern, so the slice after the check runs only when a
        // sign was found.
        var equals = rest.IndexOf('=', StringComparison.Ordinal);
        var name = equals < 0 ? "" : rest[..equals].Trim();
        if (!Name().IsMatch(name))
        {
            throw new StoryTestFormatException(path, line, "expected \"carry NAME = VALUE\" (an integer, true, false or a \"text\")");
        }

        return (name, Value(path, line, name, rest[(equals + 1)..].Trim()));
    }

    /// <summary>The picks of a comma-separated list: numbers from 1, or choice texts in double quotes (which may hold commas).</summary>
    private static List<StoryPick> Picks(string path, int line, string list)
    {
        var picks = new List<StoryPick>();
        foreach (Match item in PickItem().Matches(list))
        {
            if (item.Groups["text"].Success)
            {
                // A text pick carries the number 0, which no typed number can be, since those
                // start at 1.
                picks.Add(new StoryPick(0, item.Groups["text"].Value));
            }
            else if (int.TryParse(item.Groups["number"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                picks.Add(new StoryPick(n, null));
            }
            else
            {
                // Reached by 0, a signed number, a bare word or a number too large for an int. The
                // item pattern lets these through so that the message can quote them.
                throw new StoryTestFormatException(path, line, $"a pick is a number from 1 or a choice's text in double quotes, not {item.Value.Trim()}");
            }
        }

        // Matching skips what it cannot read, so the leftovers are checked too. In "1 2" only "2"
        // matches, being followed by the end, and the remaining "1" makes the line fail; "1,,2"
        // leaves a comma and fails as well. A single trailing comma belongs to the item before it
        // and is accepted.
        if (picks.Count == 0 || PickItem().Replace(list, "").Trim().Length > 0)
        {
            throw new StoryTestFormatException(path, line, "expected picks separated by commas: numbers from 1 or choice texts in double quotes");
        }

        return picks;
    }

    /// <summary>
    /// The fixed wordings are tried before the variable forms, and a tail starting with "no " never
    /// gets as far as a comparison. The whole tail is kept in the expectation, since the runner
    /// quotes it in failures.
    /// </summary>
    private static StoryExpectation CaseExpectation(string path, int line, string rest)
    {
        if (rest is "ending")
        {
            return new StoryExpectation(line, rest, StoryExpectationKind.Ending);
        }

        if (rest.StartsWith("reaches ", StringComparison.Ordinal))
        {
            return new StoryExpectation(line, rest, StoryExpectationKind.Reaches) { Passage = PassageId(path, line, rest["reaches ".Length..]) };
        }

        if (rest.StartsWith("never shows ", StringComparison.Ordinal))
        {
            return new StoryExpectation(line, rest, StoryExpectationKind.NeverShows) { Passage = PassageId(path, line, rest["never shows ".Length..]) };
        }

        if (rest.StartsWith("ends at ", StringComparison.Ordinal))
        {
            return new StoryExpectation(line, rest, StoryExpectationKind.EndsAt) { Passage = PassageId(path, line, rest["ends at ".Length..]) };
        }

        if (ChoiceLine().Match(rest) is { Success: true } choice)
        {
            var kind = choice.Groups[1].Value == "offers" ? StoryExpectationKind.Offers : StoryExpectationKind.Locks;
            // The pattern limits the number to 1 to 9999, so this parse cannot overflow.
            return new StoryExpectation(line, rest, kind) { Passage = choice.Groups[2].Value, Choice = int.Parse(choice.Groups[3].Value, CultureInfo.InvariantCulture) };
        }

        if (rest.StartsWith("no ", StringComparison.Ordinal))
        {
            var word = rest[3..].Trim();
            foreach (var (name, kind) in StopWords)
            {
                if (word == name)
                {
                    return new StoryExpectation(line, rest, StoryExpectationKind.NoStop) { Stop = kind };
                }
            }

            throw new StoryTestFormatException(path, line, $"expected \"no\" followed by one of {string.Join(", ", StopWords.Select(s => s.Word))}");
        }

        if (RangeLine().Match(rest) is { Success: true } range)
        {
            var name = range.Groups[1].Value;
            var low = Value(path, line, name, range.Groups[2].Value);
            var high = Value(path, line, name, range.Groups[3].Value);
            // Equal bounds are allowed: "gold in 2..2" passes, "gold in 3..1" does not.
            if (low.type != Variables.VariableType.Int || high.type != Variables.VariableType.Int || low.valueInt > high.valueInt)
            {
                throw new StoryTestFormatException(path, line, "a range is two integers, the lower first: \"NAME in 1..3\"");
            }

            // "at P" and "always" exclude each other in the pattern. With neither, Passage is null
            // and Always false, which the runner takes as the end of the path.
            return new StoryExpectation(line, rest, StoryExpectationKind.Value) { Variable = name, Operator = "in", Value = low, High = high, Passage = At(range.Groups[4]), Always = range.Groups[5].Success };
        }

        if (CompareLine().Match(rest) is { Success: true } compare)
        {
            var name = compare.Groups[1].Value;
            var op = compare.Groups[2].Value;
            var value = Value(path, line, name, compare.Groups[3].Value);
            // The runner evaluates the ordering operators on integer values alone, so other kinds
            // have to be refused here.
            if (op is not ("==" or "!=") && value.type != Variables.VariableType.Int)
            {
                throw new StoryTestFormatException(path, line, $"{op} compares integers; a text or a boolean takes == or !=");
            }

            return new StoryExpectation(line, rest, StoryExpectationKind.Value) { Variable = name, Operator = op, Value = value, Passage = At(compare.Groups[4]), Always = compare.Groups[5].Success };
        }

        throw new StoryTestFormatException(path, line,
            "expected one of: reaches P, never shows P, ends at P, ending, offers P #N, locks P #N, no dead-end|restart|cycle-stop|stuck, NAME == VALUE [at P | always] (or != < <= > >=), NAME in LOW..HIGH [at P | always]");
    }

    /// <summary>
    /// The tail must equal one of these wordings exactly, down to case and single spaces between
    /// words.
    /// </summary>
    private static StoryExpectation SeriesExpectation(string path, int line, string rest) => rest switch
    {
        "every ending reachable" => new StoryExpectation(line, rest, StoryExpectationKind.EveryEnding),
        "every text reachable" => new StoryExpectation(line, rest, StoryExpectationKind.EveryText),
        "carried globals vary" => new StoryExpectation(line, rest, StoryExpectationKind.CarriedVary),
        _ => throw new StoryTestFormatException(path, line, "a series expects one of: every ending reachable, every text reachable, carried globals vary"),
    };

    /// <summary>
    /// An id holding a space is refused, so "reaches hall now" fails here and is not looked up as a
    /// passage.
    /// </summary>
    private static string PassageId(string path, int line, string id) =>
        id.Trim() is { Length: > 0 } trimmed && !trimmed.Contains(' ', StringComparison.Ordinal) ? trimmed : throw new StoryTestFormatException(path, line, "expected a passage id");

    private static string? At(Group at) => at.Success ? at.Value : null;

    private static Var Value(string path, int line, string name, string text)
    {
        // Quotes are tested first, so "true" or "3" in quotes stays a text. The length check keeps
        // a lone quote mark from counting as both the opening and the closing one.
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
        {
            return new Var(name, text[1..^1]);
        }

        if (text is "true" or "false")
        {
            return new Var(name, text == "true");
        }

        // A leading sign is accepted, but no spaces or digit separators; a number outside the int
        // range falls through to the error.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return new Var(name, number);
        }

        throw new StoryTestFormatException(path, line, $"{text} is no value: an integer, true, false or a \"text\"");
    }

    [GeneratedRegex(@"^([A-Za-z_$][A-Za-z0-9_$]*)$")]
    private static partial Regex Name();

    [GeneratedRegex(@"^(\S+)\s+pick\s+(.+)$")]
    private static partial Regex AfterLine();

    /// <summary>
    /// One list item together with its closing comma or the end of the list. A quoted text may hold
    /// commas but no quote mark. The number group takes any unquoted run, and Picks decides whether
    /// it is a number.
    /// </summary>
    [GeneratedRegex("""\s*(?:"(?<text>[^"]*)"|(?<number>[^,"\s]+))\s*(?:,|$)""")]
    private static partial Regex PickItem();

    /// <summary>
    /// "offers hall #2" gives "offers", "hall" and "2"; a leading zero or a fifth digit makes the
    /// line no match.
    /// </summary>
    [GeneratedRegex(@"^(offers|locks)\s+(\S+)\s+#([1-9][0-9]{0,3})$")]
    private static partial Regex ChoiceLine();

    /// <summary>
    /// Groups: name, low, high, passage after "at", and "always". The last two are alternatives, so
    /// at most one of them succeeds.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z_$][A-Za-z0-9_$]*)\s+in\s+(-?[0-9]+)\s*\.\.\s*(-?[0-9]+)(?:\s+at\s+(\S+)|\s+(always))?$")]
    private static partial Regex RangeLine();

    /// <summary>
    /// "&lt;=" and "&gt;=" stand before "&lt;" and "&gt;", otherwise "gold&lt;=3" would be read as
    /// "&lt;" with the value "=3". The quoted value is matched lazily and grows only until the rest
    /// of the line fits, so in an ordinary line a following "at hall" stays outside the text.
    /// </summary>
    [GeneratedRegex("""^([A-Za-z_$][A-Za-z0-9_$]*)\s*(==|!=|<=|>=|<|>)\s*(".*?"|[^\s"]+)(?:\s+at\s+(\S+)|\s+(always))?$""")]
    private static partial Regex CompareLine();
}

/*
 * Reads an episode through the player's own reader and reports to a LintReport what would go wrong
 * when it is played. The static Run methods and RunFile each make one instance for one file, and
 * the private Run does the work. It reads the records, merges the declared variables, then checks
 * declarations, duplicate ids, passages and the graph, and hands over to StatisticsLint when the
 * context has statistics. Expressions from assignments, locks, branches and texts meet in
 * CheckExpression, which also collects the variables read and written. The tables fill up during
 * the run, so an instance serves one file only.
 */
using System.Text;
using System.Text.RegularExpressions;
using Storyloom.JsExpr;
using Storyloom.Logic;
using Storyloom.Player;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// Lints one episode file: reads it with the episode reader and the story logic, then checks the
/// records it gave against the way the player uses them.
/// </summary>
internal sealed partial class EpisodeLint
{
    private readonly string _file;
    private readonly TextReader _xml;
    private readonly EpisodeLintContext _context;
    private readonly LintReport _report;
    /// <summary>
    /// Variables the episode may use with their types, merged from earlier episodes, globals and
    /// locals. It must be complete before the first expression is checked.
    /// </summary>
    private readonly Dictionary<string, VariableType> _declared = new(StringComparer.Ordinal);
    /// <summary>
    /// Each variable read, with the id of the first passage found reading it.
    /// </summary>
    private readonly Dictionary<string, string> _reads = new(StringComparer.Ordinal);
    private readonly HashSet<string> _writes = new(StringComparer.Ordinal);
    /// <summary>
    /// Picture names by passage in the order they are met, repeats included; stays empty when the
    /// context has no picture list.
    /// </summary>
    private readonly Dictionary<string, List<string>> _pictures = new(StringComparer.Ordinal);
    private Episode _episode = new();
    /// <summary>
    /// Set once the file has been read. Until then a finding can take its position only from the
    /// reader's exception or from a fixed one.
    /// </summary>
    private EpisodeSourceMap _map = null!;

    private EpisodeLint(string file, TextReader xml, EpisodeLintContext context, LintReport report)
    {
        _file = file;
        _xml = xml;
        _context = context;
        _report = report;
    }

    /// <summary>Adds the file's findings to the report; the read episode, or null when it cannot be read.</summary>
    public static EpisodeLintResult? Run(string file, string xml, EpisodeLintContext context, LintReport report)
    {
        using var text = new StringReader(xml);
        return Run(file, text, context, report);
    }

    /// <inheritdoc cref="Run(string, string, EpisodeLintContext, LintReport)"/>
    public static EpisodeLintResult? Run(string file, TextReader xml, EpisodeLintContext context, LintReport report) =>
        new EpisodeLint(file, xml, context, report).Run();

    /// <summary>
    /// Lints the episode file at <paramref name="path"/>, read as the player reads it: streamed
    /// (never held whole as one string beside its records), and refused above the size it refuses.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static EpisodeLintResult? RunFile(string file, string path, EpisodeLintContext context, LintReport report)
    {
        // Checked before the file is opened, so an oversized one costs no reading; a file of
        // exactly the limit is accepted. The shift by 20 turns bytes into MB for the message.
        if (new FileInfo(path).Length > EpisodeSource.MaxEpisodeFileBytes)
        {
            report.Error(file, (1, 1), LintRules.ReadError, null, $"the file is larger than {EpisodeSource.MaxEpisodeFileBytes >> 20} MB, the most that is read");
            return null;
        }

        // UTF-8 is used unless a byte order mark at the start names another encoding.
        using var text = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Run(file, text, context, report);
    }

    /// <summary>
    /// The order matters: positions come from the read, and the declared names must stand before
    /// the passages are checked. Findings do not stop the run; only a file that cannot be read
    /// does.
    /// </summary>
    private EpisodeLintResult? Run()
    {
        var logic = new StoryLogic { CarriesOver = false, expressionOptions = JsOptions.Quiet };
        EpisodeReadResult read;
        var positions = new EpisodePositions();
        try
        {
            read = new EpisodeReader(logic).ReadEpisode(_xml, _episode, _file, positions);
        }
        catch (EpisodeReadException e)
        {
            // The reader stops at its first error, so this is the file's only finding: the
            // half-filled records would give misleading ones.
            _report.Error(_file, (e.Line, e.Column), LintRules.ReadError, e.PassageId, e.Reason);
            return null;
        }

        _map = new EpisodeSourceMap(positions);
        var globals = Table(read.Globals);
        var locals = Table(read.Locals);
        // Later tables win over earlier ones. A name carried over as an integer and declared here
        // as a local string is checked as a string.
        foreach (var (name, type) in _context.Carried)
        {
            _declared[name] = type;
        }

        foreach (var (name, type) in globals)
        {
            _declared[name] = type;
        }

        foreach (var (name, type) in locals)
        {
            _declared[name] = type;
        }

        CheckDeclarations(read);
        CheckWords();
        CheckDuplicates();
        // Without passages the loop below does nothing, so the empty episode gets its own finding,
        // placed at the start of the file.
        if (_episode.D_Passage.Count == 0)
        {
            _report.Error(_file, (1, 1), LintRules.NoEnd, null, "the episode has no passages");
        }

        foreach (var (id, passage) in _episode.D_Passage)
        {
            CheckPassage(id, passage);
        }

        CheckGraph();
        CheckInstantCycles();
        // The statistics are compared with the episode only when the context supplies them.
        if (_context.Statistics is { } statistics)
        {
            StatisticsLint.Check(_file, _episode, _map, statistics.Tree, statistics.File, statistics.Text, _report);
        }

        return new EpisodeLintResult
        {
            Episode = _episode,
            Globals = globals,
            Locals = locals,
            Reads = _reads,
            Writes = _writes,
            Pictures = _pictures,
            Map = _map,
        };
    }

    /// <summary>
    /// With a first element declaring a and b and a second declaring c, only c is in the table. No
    /// element gives an empty table, and a name repeated within the element takes its last type.
    /// </summary>
    private static Dictionary<string, VariableType> Table(IReadOnlyList<IReadOnlyList<VariableDeclaration>> elements)
    {
        // A later element's declaration step replaces the table the earlier one built.
        var table = new Dictionary<string, VariableType>(StringComparer.Ordinal);
        if (elements.Count > 0)
        {
            foreach (var declaration in elements[^1])
            {
                table[declaration.Name] = declaration.Type;
            }
        }

        return table;
    }

    /// <summary>
    /// The repeated elements are reported here because Table silently drops all but the last of
    /// them.
    /// </summary>
    private void CheckDeclarations(EpisodeReadResult read)
    {
        foreach (var (kind, elements) in new[] { ("global", read.Globals), ("local", read.Locals) })
        {
            if (elements.Count > 1)
            {
                // One warning per kind, placed at the second element, however many more follow.
                var second = _map.Declarations(kind).Skip(1).FirstOrDefault();
                _report.Warning(_file, second, LintRules.RepeatedDeclarations, null,
                    $"a second <{kind}> element replaces the variables the first one declared; declare them all in one");
            }
        }

        foreach (var src in read.Preload)
        {
            // Preloaded pictures belong to no passage: the null id keeps them out of the pictures
            // by passage, but a missing file is still reported.
            CheckPicture(null, src, FindPreload(src));
        }
    }

    /// <summary>
    /// Tries both element names a preloaded picture may have. A line of 0 means not found, and then
    /// the preload element itself is the best position.
    /// </summary>
    private (int, int) FindPreload(string src)
    {
        foreach (var name in new[] { "img", "image" })
        {
            var at = _map.Anywhere(name, "src", src);
            if (at.Line > 0)
            {
                return at;
            }
        }

        return _map.Anywhere("preload");
    }

    /// <summary>
    /// Walks the source positions and not the episode's passages, because a dictionary by id can
    /// hold only one passage for each.
    /// </summary>
    private void CheckDuplicates()
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, at) in _map.Passages)
        {
            if (first.TryGetValue(id, out var line))
            {
                _report.Error(_file, at, LintRules.DuplicateId, id,
                    $"the id is already used by the passage on line {line}; the reader keeps the first one's type with this one's content");
            }
            else
            {
                first[id] = at.Line;
            }
        }
    }

    /// <summary>
    /// Checks the links first, as any type of passage may have them, then what belongs to the type,
    /// then the pictures and texts.
    /// </summary>
    private void CheckPassage(string id, Passage passage)
    {
        foreach (var link in PassageLinks.Of(passage))
        {
            if (!_episode.D_Passage.ContainsKey(link.Target))
            {
                // Choices and branches are numbered from 1 in messages, while the link's index
                // starts at 0.
                var what = link.Element == "next" ? "the next passage" : passage.type == PassageType.Choice ? $"choice {link.Index + 1}" : $"branch {link.Index + 1}";
                // An empty target gets its own wording, since there is no name to quote or to find
                // a near match for.
                var message = link.Target.Length == 0
                    ? $"{what} names no passage (it is empty): the reader would see the episode restart"
                    : $"{what} names \"{link.Target}\", which is no passage of the episode: the reader would see the episode restart{DidYouMean(link.Target, _episode.D_Passage.Keys)}";
                _report.Error(_file, _map.InPassage(id, link.Element, link.Target), LintRules.MissingTarget, id, message);
            }
        }

        switch (passage.type)
        {
            case PassageType.Choice:
                CheckChoices(id, passage);
                break;
            case PassageType.Condition:
                CheckBranches(id, passage);
                break;
            case PassageType.DeadEnd:
                CheckDeadEndTexts(id, passage);
                break;
            case PassageType.Variable:
                foreach (var assignment in passage.L_SetVariable)
                {
                    var facts = CheckExpression(id, assignment, "assignment", _map.InPassage(id, "variables"));
                    // Null facts, from an expression that did not parse, fail this pattern, so a
                    // syntax error is not followed by a second finding.
                    if (facts is { Assignments.Count: 0 })
                    {
                        _report.Warning(_file, AtText(id, assignment), LintRules.AssignsNothing, id,
                            $"the assignment \"{assignment}\" stores into no variable");
                    }
                }

                break;
        }

        CheckPicture(id, passage.background.name, _map.InPassage(id, "image", passage.background.name));
        CheckEntities(id, passage.L_Entities);
        foreach (var text in passage.L_Textes)
        {
            CheckPicture(id, text.background, _map.InPassage(id, "background", text.background));
            CheckText(id, text.text);
        }

        foreach (var animation in passage.L_Animations)
        {
            var parts = animation.path.Split(',');
            // The property is the second part of a path that begins with background or text, and
            // the third part of any other. So "background,image" gives "image". A path that is too
            // short gives null and is passed over.
            var property = parts.Length > 0 && parts[0] is "background" or "text" ? parts.ElementAtOrDefault(1) : parts.ElementAtOrDefault(2);
            // Only for these two properties is the animation's string value the name of a picture.
            if (property is "image" or "sprite")
            {
                CheckPicture(id, animation.stringValue, _map.InPassage(id, "animations"));
            }
        }
    }

    // The dead-end panel sits over the bottom of the screen once the dead end is shown. A slot as
    // tall as the screen fills it from the bottom, so a text low in it is read through the panel.
    // Shorter slots stand where the story view stacks them, above it.
    private void CheckDeadEndTexts(string id, Passage passage)
    {
        // Heights here are measured upwards from the bottom of the screen; this is the panel's
        // upper edge.
        const float panelTop = EpisodeScreen.DeadEndPanelBottom + EpisodeScreen.DeadEndPanelHeight;
        float height = passage.slotHeight;
        if (height < SlotTemplates.DefaultSlotHeight)
        {
            return;
        }

        for (var i = 0; i < passage.L_Textes.Count; i++)
        {
            var text = passage.L_Textes[i];
            var (margin, padding) = (text.margin, text.padding);

            // Where the text sits in its box: on the box's bottom when the box is sized to the text
            // (a negative top margin) or aligned to the bottom, else at its top or in its middle.
            var boxBottom = margin.bottom + padding.bottom;
            // A box sized to its text has no fixed top. The infinity is not used further, because
            // the next step takes the bottom for a negative top margin.
            var boxTop = margin.top < 0 ? float.PositiveInfinity : margin.bottom + (height - margin.top) - padding.top;
            // A text in the middle of a box from 100 to 900 sits at 500.
            var sits = margin.top < 0 || text.vAlign == TextVerticalAlign.Bottom ? boxBottom
                : text.vAlign == TextVerticalAlign.Top ? boxTop
                : (boxBottom + boxTop) / 2;
            // A text exactly at the panel's edge passes. The suggested margin leads there for a
            // text on the bottom of its box: with an edge at 300 and a padding of 20 it is 280,
            // and 280 + 20 is no longer below 300.
            if (sits < panelTop)
            {
                _report.Warning(_file, _map.InPassage(id, "margin"), LintRules.DeadEndTextHidden, id,
                    $"text {i + 1} of the dead end sits {sits:0} units above the bottom of the screen, under the dead-end panel (\"This path ends here.\", {EpisodeScreen.DeadEndPanelBottom:0} to {panelTop:0} units up): raise it, for instance with a bottom margin of at least {panelTop - padding.bottom:0}");
            }
        }
    }

    /// <summary>
    /// No choice is an error, as the reader cannot go on; one choice or more than four is a
    /// warning, and two to four pass.
    /// </summary>
    private void CheckChoices(string id, Passage passage)
    {
        var count = passage.L_Choice.Count;
        if (count == 0)
        {
            _report.Error(_file, _map.Passage(id), LintRules.ChoiceCount, id, "the choice passage offers no choice: the reader is stuck on an empty panel");
        }
        else if (count > 4)
        {
            _report.Warning(_file, _map.Passage(id), LintRules.ChoiceCount, id, $"the choice passage offers {count} choices; the panel is made for 2 to 4");
        }
        else if (count == 1)
        {
            _report.Warning(_file, _map.Passage(id), LintRules.ChoiceCount, id, "the choice passage offers a single choice; the panel is made for 2 to 4");
        }

        // The count is tested because All holds for an empty list, which would report a passage
        // without choices twice.
        if (count > 0 && passage.L_Choice.All(c => c.conditions.Length > 0))
        {
            _report.Warning(_file, _map.Passage(id), LintRules.AllChoicesLocked, id,
                "every choice has a lock: when none opens, the reader is stuck on an empty panel; leave one choice without conditions");
        }

        foreach (var choice in passage.L_Choice)
        {
            CheckPicture(id, choice.background.name, _map.InPassage(id, "image", choice.background.name));
            CheckEntities(id, choice.L_Entities);
            foreach (var condition in choice.conditions)
            {
                CheckCondition(id, condition.expression ?? "", "lock");
            }
        }
    }

    private void CheckBranches(string id, Passage passage)
    {
        var branches = passage.L_Condition;
        if (branches.Count == 0)
        {
            _report.Error(_file, _map.Passage(id), LintRules.NoDefaultBranch, id,
                $"the condition passage has no branch: the story always goes to \"{StoryLogic.NoBranchTarget}\" and restarts");
            // The check of the last branch below needs a list that is not empty.
            return;
        }

        foreach (var branch in branches)
        {
            // A branch without an expression is the default one and has nothing to parse.
            if (!string.IsNullOrEmpty(branch.expression))
            {
                CheckCondition(id, branch.expression, "condition");
            }
        }

        // Only the last branch is looked at, since that is where the story arrives when the others
        // do not hold.
        if (!string.IsNullOrEmpty(branches[^1].expression))
        {
            _report.Warning(_file, AtText(id, branches[^1].expression!), LintRules.NoDefaultBranch, id,
                $"the last branch has an expression: when no branch holds, the story goes to \"{StoryLogic.NoBranchTarget}\" and restarts; end with a branch without <expression>");
        }
    }

    private void CheckCondition(string id, string expression, string what)
    {
        var at = AtText(id, expression);
        var facts = CheckExpression(id, expression, what, at);
        // Only a plain = is taken for a mistyped comparison: "coins = 5" is reported, "coins == 5"
        // and "coins += 5" are not. When no assignment matches, FirstOrDefault gives an entry with
        // a null target, which the pattern turns away.
        if (facts?.Assignments.FirstOrDefault(a => a.Op == "=") is { Target: not null } assignment)
        {
            _report.Warning(_file, at, LintRules.AssignmentInCondition, id,
                $"the {what} \"{expression}\" assigns {assignment.Target} instead of comparing it; write == to compare");
        }
    }

    private void CheckEntities(string id, IReadOnlyList<Entity> entities)
    {
        foreach (var entity in entities)
        {
            CheckPicture(id, entity.sprite, _map.InPassage(id, "sprite", entity.sprite));
        }
    }

    private void CheckPicture(string? id, string? name, (int, int) at)
    {
        // An empty name means no picture is set. Without a picture list in the context nothing can
        // be compared, so the name is not recorded either.
        if (string.IsNullOrEmpty(name) || _context.Pictures is not { } pictures)
        {
            return;
        }

        if (id is not null)
        {
            if (!_pictures.TryGetValue(id, out var list))
            {
                _pictures[id] = list = [];
            }

            // Recorded before the file is looked up, so the passage's list also holds names that
            // turn out to be missing.
            list.Add(name);
        }

        if (pictures.Has(name))
        {
            return;
        }

        // A name without the ending most likely lacks only that, so the message shows it added:
        // "forest" leads to "forest.png".
        var message = name.EndsWith(".png", StringComparison.Ordinal)
            ? $"the picture \"{name}\" is no file of the content folder (names are matched with their case)"
            : $"the picture \"{name}\" is no file of the content folder; pictures are named with their extension, as in \"{name}.png\"";
        _report.Error(_file, at, LintRules.MissingPicture, id, message);
    }

    private void CheckText(string id, string text)
    {
        // A cheap test that spares plain texts the regular expression.
        if (text.Contains("${{", StringComparison.Ordinal))
        {
            // Uses the story logic's own pattern, so a text is split here by the same rule.
            foreach (Match match in StoryLogic.Interpolation().Matches(text))
            {
                // Cuts the three opening and two closing characters: "${{coins}}" leaves "coins".
                var inside = match.Value[3..^2];
                var at = AtText(id, text);
                // A line "${{a}} and ${{b}}" comes as one match with "a}} and ${{b" inside. Either
                // mark found inside shows this.
                if (inside.Contains("${{", StringComparison.Ordinal) || inside.Contains("}}", StringComparison.Ordinal))
                {
                    _report.Error(_file, at, LintRules.TwoInterpolations, id,
                        $"the line \"{Shorten(match.Value)}\" holds two interpolations: the match runs from the first ${{{{ to the last }}}} and shows nothing; put each on its own line");
                    // What is inside is no expression, so parsing it would only add a confusing
                    // syntax error.
                    continue;
                }

                CheckExpression(id, inside, "interpolation", at);
            }
        }

        if (_context.French)
        {
            FrenchTypography.Check(_file, id, text, AtText(id, text), _report);
        }
    }

    /// <summary>Parses an expression and checks its names and assigned kinds; null when it does not parse.</summary>
    private ExpressionFacts? CheckExpression(string id, string expression, string what, (int, int) at)
    {
        ExpressionFacts facts;
        try
        {
            // An undeclared name has an unknown kind, so it is reported as undeclared below
            // without a type error on top.
            facts = ExpressionFacts.Of(expression, name => _declared.TryGetValue(name, out var t) ? KindOf(t) : ValueKind.Unknown);
        }
        catch (JsParseException e)
        {
            _report.Error(_file, at, LintRules.ExpressionSyntax, id, $"the {what} \"{Shorten(expression)}\" does not parse: {e.Message}");
            return null;
        }
        catch (JsException e)
        {
            _report.Error(_file, at, LintRules.ExpressionSyntax, id, $"the {what} \"{Shorten(expression)}\" does not parse: {e.Message}");
            return null;
        }

        // Distinct joins reads and writes: in "coins = coins + 1" an undeclared coins is reported
        // once.
        foreach (var name in facts.Reads.Concat(facts.Assignments.Select(a => a.Target)).Distinct())
        {
            if (!_declared.ContainsKey(name))
            {
                _report.Error(_file, at, LintRules.UndeclaredVariable, id,
                    $"the {what} \"{Shorten(expression)}\" uses \"{name}\", which is declared in no <global> or <local> element{(_context.Carried.Count > 0 ? " and comes from no earlier episode" : "")}{DidYouMean(name, _declared.Keys)}");
            }
        }

        foreach (var name in facts.Reads)
        {
            // TryAdd keeps the first passage that reads the name; later ones do not replace it.
            _reads.TryAdd(name, id);
        }

        foreach (var (target, op, kind) in facts.Assignments)
        {
            _writes.Add(target);
            // Undeclared targets have no type to compare and were reported above. They still count
            // as written.
            if (_declared.TryGetValue(target, out var type) && Mismatch(type, op, kind) is { } stored)
            {
                _report.Error(_file, at, LintRules.TypeMismatch, id,
                    $"the {what} \"{Shorten(expression)}\" stores {stored} into {target}, a {TypeWord(type)} variable: the write-back fails and {target} keeps its value");
            }
        }

        return facts;
    }

    /// <summary>What a known-kind value stored into a variable of the declared type cannot become; null when it fits or is unknown.</summary>
    private static string? Mismatch(VariableType type, string op, ValueKind kind)
    {
        // The kind of the result, not of the right-hand side. Adding to a string gives text, and
        // adding text to another type gives text too, so coins += "x" fails for an integer. Other
        // additions stay unknown and pass. The remaining operators give a number, so they do not
        // fit a string or a boolean.
        var stored = op switch
        {
            "=" => kind,
            "+=" when type == VariableType.String => ValueKind.Text,
            "+=" => kind == ValueKind.Text ? ValueKind.Text : ValueKind.Unknown,
            _ => ValueKind.Number,
        };
        // An unknown kind is given the benefit of the doubt, so only certain mismatches are
        // reported.
        var fits = stored == ValueKind.Unknown || KindOf(type) == stored;
        return fits ? null : stored switch
        {
            ValueKind.Number => "a number",
            ValueKind.Text => "a text",
            _ => "a boolean",
        };
    }

    /// <summary>
    /// The kind a value must have to be stored in a variable of this type; types other than integer
    /// and boolean take text.
    /// </summary>
    private static ValueKind KindOf(VariableType type) => type switch
    {
        VariableType.Int => ValueKind.Number,
        VariableType.Bool => ValueKind.Boolean,
        _ => ValueKind.Text,
    };

    /// <summary>
    /// Has the same cases as KindOf, so a type added to one needs its case in the other.
    /// </summary>
    private static string TypeWord(VariableType type) => type switch
    {
        VariableType.Int => "integer",
        VariableType.Bool => "boolean",
        _ => "string",
    };

    private (int, int) AtText(string id, string text) => _map.InPassageText(id, text);

    /// <summary>" (did you mean `coins`?)" when a known name is near enough to be what was meant, else nothing.</summary>
    private static string DidYouMean(string name, IEnumerable<string> known) =>
        NearestName.Find(name, known) is { } near ? $" (did you mean `{near}`?)" : "";

    /// <summary>
    /// Keeps 60 characters and adds the "…" after them, so a cut text is 61 long.
    /// </summary>
    internal static string Shorten(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "…");
}

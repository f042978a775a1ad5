/*
 * Lints variations of one small episode and checks the rule, severity, message and position of
 * what is found. Clean builds the XML with a parameter for each spot where a fault can go, and a
 * test changes only the spots it needs, so a finding can be traced to that change. Write puts the
 * text in a temporary folder and returns the path for Linter.LintFiles. Faults lists the plain
 * cases as data, while the tests after it deal with wording, layout limits, cycles, statistics and
 * typography.
 */
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>Each rule of lint on one episode file, tripped by the smallest change to a clean episode.</summary>
public sealed class LintEpisodeTests : IDisposable
{
    private const string Boxes = """<margin top="0" bottom="0" left="0" right="0"/><padding top="0" bottom="0" left="0" right="0"/>""";

    /// <summary>
    /// Made anew for each test case, as xUnit builds a new instance each time, so cases that all
    /// write E9.xml do not meet.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-lint-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>A clean episode: a narration, a choice of two, an assignment, a condition with its default, the end.</summary>
    private static string Clean(
        string globals = """<global><v type="integer" name="score"/></global>""",
        string startText = "Hello",
        string startNext = "pick",
        string transition = "none",
        string background = "",
        string choices = "",
        string assignment = "score = score + 1",
        string branches = """<b><target>end</target><expression>score &gt; 0</expression></b><b><target>end</target></b>""",
        string more = "",
        string end = """<passage id="end" type="end"/>""") => $"""
        <episode>
          {globals}
          <local><v type="boolean" name="seen"/></local>
          <passage id="start" type="narration">
            <format height="1920"/>
            <next transition="{transition}">{startNext}</next>
            <background><image>{background}</image></background>
            <textes><t><text>{startText}</text>{Boxes}</t></textes>
          </passage>
          <passage id="pick" type="choice">
            <format height="600"/>
            <choices>{(choices.Length > 0 ? choices : Choice("A", "a") + Choice("B", "end"))}</choices>
          </passage>
          <passage id="a" type="variable"><next>check</next><variables><set>{assignment}</set></variables></passage>
          <passage id="check" type="condition"><conditions>{branches}</conditions></passage>
          {more}
          {end}
        </episode>
        """;

    /// <summary>
    /// A near name must end the message with the whole hint, while a far one must end it with the
    /// rule's usual last word, which shows that no hint was added. "Check" differs from "check"
    /// only in its capital and is still a missing target, so ids are matched by case.
    /// </summary>
    [Theory]
    [InlineData("target", "pikc", LintRules.MissingTarget, " (did you mean `pick`?)")]
    [InlineData("target", "Check", LintRules.MissingTarget, " (did you mean `check`?)")]
    [InlineData("target", "elsewhere", LintRules.MissingTarget, "restart")]
    [InlineData("variable", "scroe", LintRules.UndeclaredVariable, " (did you mean `score`?)")]
    [InlineData("variable", "sene", LintRules.UndeclaredVariable, " (did you mean `seen`?)")]
    [InlineData("variable", "lives", LintRules.UndeclaredVariable, "element")]
    public void A_misspelt_target_or_variable_gets_the_nearest_name_and_a_far_one_gets_none(string kind, string name, string rule, string ending)
    {
        // A target fault goes into the first passage's next element, a variable fault into the
        // assignment of passage "a".
        var xml = kind == "target" ? Clean(startNext: name) : Clean(assignment: name + " = 1");

        // Filtered by rule because a wrong first target also cuts off the passages behind it,
        // which can bring findings of other rules.
        var finding = Assert.Single(Linter.LintFiles([Write("E9.xml", xml)]).Findings, f => f.Rule == rule);

        Assert.EndsWith(ending, finding.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Text, target and lock go into the XML unescaped, so an expression must be written with
    /// &amp;gt; or &amp;lt;. Clean uses this for its two default choices, both without a lock.
    /// </summary>
    private static string Choice(string text, string target, string? locked = null) =>
        $"""<choice><format height="150"/><entities/><background><image></image></background><margin top="0" bottom="0" left="0" right="0"/><text>{text}</text><target>{target}</target>{(locked is null ? "" : $"<conditions><c><expression>{locked}</expression></c></conditions>")}</choice>""";

    /// <summary>
    /// Each row holds the rule expected, the episode that trips it and the severity. Some rows
    /// depend on a detail: NoEnd swaps the end for a dead end with the same id, so the targets
    /// still resolve; NoWayToEnd goes round through a narration, which waits on screen, while the
    /// InstantCycle rows go round through passages that show nothing. The interpolation texts are
    /// ordinary string literals, so their double braces reach the file as written.
    /// </summary>
    public static TheoryData<string, string, LintSeverity> Faults => new()
    {
        { LintRules.ReadError, Clean(more: """<passage id="broken" type="dialog"><next>end</next></passage>"""), LintSeverity.Error },
        { LintRules.DuplicateId, Clean(more: """<passage id="end" type="end"/>"""), LintSeverity.Error },
        { LintRules.MissingTarget, Clean(startNext: "nowhere"), LintSeverity.Error },
        { LintRules.Unreachable, Clean(more: """<passage id="orphan" type="jump"><next>end</next></passage>"""), LintSeverity.Error },
        { LintRules.NoWayToEnd, Clean(choices: Choice("A", "a") + Choice("B", "round"), more: $"""<passage id="round" type="narration"><format height="1920"/><next>round</next><background/><textes><t><text>Again</text>{Boxes}</t></textes></passage>"""), LintSeverity.Error },
        { LintRules.NoEnd, Clean(end: """<passage id="end" type="deadend"><format height="1"/><background/><textes/></passage>"""), LintSeverity.Error },
        { LintRules.InstantCycle, Clean(choices: Choice("A", "a") + Choice("B", "j1"), more: """<passage id="j1" type="jump"><next>j2</next></passage><passage id="j2" type="achievement"><next>j1</next></passage>"""), LintSeverity.Error },
        { LintRules.InstantCycle, Clean(choices: Choice("A", "a") + Choice("B", "loop"), more: """<passage id="loop" type="condition"><conditions><b><target>loop</target><expression>score &gt; 5</expression></b><b><target>end</target></b></conditions></passage>"""), LintSeverity.Error },
        { LintRules.ExpressionSyntax, Clean(assignment: "score = = 1"), LintSeverity.Error },
        { LintRules.UndeclaredVariable, Clean(assignment: "lives = 1"), LintSeverity.Error },
        { LintRules.TypeMismatch, Clean(assignment: "seen = 3"), LintSeverity.Error },
        { LintRules.TypeMismatch, Clean(assignment: "score = \"many\""), LintSeverity.Error },
        { LintRules.AssignsNothing, Clean(assignment: "score == 1"), LintSeverity.Warning },
        { LintRules.TwoInterpolations, Clean(startText: "You have ${{ score }} of ${{ score }}"), LintSeverity.Error },
        { LintRules.UndeclaredVariable, Clean(startText: "Hello ${{ nickname }}"), LintSeverity.Error },
        { LintRules.AssignmentInCondition, Clean(branches: """<b><target>end</target><expression>score = 1</expression></b><b><target>end</target></b>"""), LintSeverity.Warning },
        { LintRules.AssignmentInCondition, Clean(choices: Choice("A", "a", "seen = true") + Choice("B", "end")), LintSeverity.Warning },
        { LintRules.NoDefaultBranch, Clean(branches: """<b><target>end</target><expression>score &gt; 0</expression></b>"""), LintSeverity.Warning },
        { LintRules.AllChoicesLocked, Clean(choices: Choice("A", "a", "score &gt; 1") + Choice("B", "end", "seen")), LintSeverity.Warning },
        { LintRules.ChoiceCount, Clean(choices: Choice("A", "a"), more: """<passage id="b" type="jump"><next>end</next></passage>"""), LintSeverity.Warning },
        { LintRules.UnknownWord, Clean(transition: "slide"), LintSeverity.Warning },
        { LintRules.RepeatedDeclarations, Clean(globals: """<global><v type="integer" name="score"/></global><global><v type="integer" name="score"/></global>"""), LintSeverity.Warning },
        { LintRules.MissingPicture, Clean(background: "bg/nowhere.png"), LintSeverity.Error },
        { LintRules.MissingPicture, Clean(background: "BG/harbour_dusk.png"), LintSeverity.Error },
    };

    /// <summary>
    /// The other tests lean on this one: if the base episode had a finding of its own, a case could
    /// pass without its change being the cause.
    /// </summary>
    [Fact]
    public void The_clean_episode_has_no_findings()
    {
        var report = Linter.LintFiles([Write("E9.xml", Clean())]);

        Assert.Empty(report.Findings);
        Assert.Equal("no problems in 1 file", report.Summary());
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_an_episode_is_named_by_its_rule_and_severity_at_a_real_line(string rule, string xml, LintSeverity severity)
    {
        var report = Linter.LintFiles([Write("E9.xml", xml)]);

        // Exactly one finding of the rule is wanted, so a fault reported twice fails too; findings
        // of other rules are left out of the count.
        var finding = Assert.Single(report.Findings, f => f.Rule == rule);
        Assert.Equal(severity, finding.Severity);
        Assert.True(finding.Line > 0, finding.ToString());
    }

    // A dead end reached by the second choice; the dead-end panel covers 70 to 320 units up a full-screen slot.
    [Theory]
    [InlineData(1920, -100, 60, "top", true)]
    [InlineData(1920, -100, 300, "top", true)]
    [InlineData(1920, -100, 330, "top", false)]
    [InlineData(1920, 0, 0, "bottom", true)]
    [InlineData(1920, 0, 0, "top", false)]
    [InlineData(1920, 1700, 0, "center", true)]
    [InlineData(2400, -100, 60, "top", true)]
    [InlineData(900, -100, 60, "top", false)]
    public void A_dead_end_text_under_the_dead_end_panel_is_warned_about(int height, int top, int bottom, string valign, bool hidden)
    {
        // The vertical padding of 10 adds to the bottom margin. A margin of 300 puts the text 310
        // units up, under the panel's upper edge at 320, and is warned about; 330 gives 340 and
        // clears it. The row of height 900 has the margins of a hidden one but is shorter than a
        // full screen, so nothing is expected.
        var deadEnd = $"""<passage id="rocks" type="deadend"><format height="{height}"/><background/><textes><t><text>The wave.</text><valign>{valign}</valign><margin top="{top}" bottom="{bottom}" left="0" right="0"/><padding top="10" bottom="10" left="0" right="0"/></t></textes></passage>""";

        var report = Linter.LintFiles([Write("E9.xml", Clean(choices: Choice("A", "a") + Choice("B", "rocks"), more: deadEnd))]);

        var findings = report.Findings.Where(f => f.Rule == LintRules.DeadEndTextHidden).ToList();
        Assert.Equal(hidden, findings.Count == 1);
        // Assert.All passes on an empty list, so these checks serve the rows without a warning as
        // well.
        Assert.All(findings, f => Assert.Equal(("rocks", LintSeverity.Warning), (f.Passage, f.Severity)));
        // The margin advised is the panel's upper edge less the text's own padding: 320 - 10 =
        // 310.
        Assert.All(findings, f => Assert.Contains("bottom margin of at least 310", f.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_error_keeps_the_readers_message_line_column_and_passage()
    {
        var xml = Clean(more: """<passage id="broken" type="dialog"><next>end</next></passage>""");
        var file = Write("E9.xml", xml);

        // No filter by rule here: the read error must be the only finding for the file.
        var finding = Assert.Single(Linter.LintFiles([file]).Findings);

        // Line and column are taken from the finding itself, so this checks the wording and
        // layout; the line is checked on its own below.
        Assert.Equal($"{file}:{finding.Line}:{finding.Column}: error read-error passage \"broken\": a \"dialog\" passage needs a <format> element", finding.ToString());
        // Works out the line from the text: one more than the line breaks before the broken
        // passage's id, so the finding must point at the passage's opening tag.
        Assert.Equal(1 + xml[..xml.IndexOf("id=\"broken\"", StringComparison.Ordinal)].Count(c => c == '\n'), finding.Line);
    }

    [Fact]
    public void A_cycle_that_assigns_on_the_way_and_can_leave_is_not_an_instant_cycle()
    {
        // "count" adds 1 before "test" looks at score, so from 0 the test sees 1, 2 and then 3,
        // where the default branch leads to the end. The "loop" row of Faults also has a way out
        // but assigns nothing, so its condition would give the same answer each time round.
        var xml = Clean(choices: Choice("A", "a") + Choice("B", "count"), more: """
            <passage id="count" type="variable"><next>test</next><variables><set>score += 1</set></variables></passage>
            <passage id="test" type="condition"><conditions><b><target>count</target><expression>score &lt; 3</expression></b><b><target>end</target></b></conditions></passage>
            """);

        Assert.DoesNotContain(Linter.LintFiles([Write("E9.xml", xml)]).Findings, f => f.Rule == LintRules.InstantCycle);
    }

    /// <summary>
    /// The clean episode's "pick" has two choices and so needs two shares. One share, or no entry
    /// for "pick", counts as missing. Shares of 0.5 and 0.2 add up to 0.7 and not to 1, and "half"
    /// is no number, so both count as invalid.
    /// </summary>
    [Theory]
    [InlineData("""{"pick": [0.5]}""", LintRules.StatisticsMissing)]
    [InlineData("""{"other": [1]}""", LintRules.StatisticsMissing)]
    [InlineData("""{"pick": [0.5, 0.2]}""", LintRules.StatisticsInvalid)]
    [InlineData("""{"pick": [0.5, "half"]}""", LintRules.StatisticsInvalid)]
    public void Statistics_given_with_a_file_are_checked_against_its_choice_passages(string statistics, string rule)
    {
        var report = Linter.LintFiles([Write("E9.xml", Clean())], statisticsFile: Write("9.json", statistics));

        Assert.Contains(report.Findings, f => f.Rule == rule);
    }

    [Fact]
    public void A_locked_choice_before_an_open_one_shifts_the_shares_the_buttons_show()
    {
        // Shares are listed by place in the file, but buttons are numbered as shown: while A is
        // locked, B becomes the first button and takes A's share. The two shares match the two
        // choices and add up to 1, and B stays open, so the shift is the only finding.
        var xml = Clean(choices: Choice("A", "a", "score &gt; 1") + Choice("B", "end"));

        var report = Linter.LintFiles([Write("E9.xml", xml)], statisticsFile: Write("9.json", """{"pick": [0.5, 0.5]}"""));

        Assert.Equal(LintRules.StatisticsShift, Assert.Single(report.Findings).Rule);
    }

    [Fact]
    public void A_french_file_keeps_french_typography()
    {
        // Nothing in the XML names a language, so the file name is what marks it as French. The
        // text holds two faults: the plain space before the exclamation mark and the straight
        // apostrophe in "C'est".
        var report = Linter.LintFiles([Write("E9-zov.xml", Clean(startText: "Bonjour ! C'est moi."))]);

        Assert.Equal(2, report.Findings.Count(f => f.Rule == LintRules.FrenchTypography));
    }

    /// <summary>
    /// Returns the full path, which LintFiles takes and which the read error's message repeats. A
    /// second call with the same name replaces the file.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }
}

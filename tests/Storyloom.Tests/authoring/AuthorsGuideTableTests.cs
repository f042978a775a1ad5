/*
 * Holds the tables of the authors' guide to the tables in code: GuideTable cuts the rows of one
 * markdown table into cells, and the tests compare them, in order, with LintRules.All and
 * ExploreFindings.Kinds. A row added, moved or reworded on one side alone therefore fails. Two
 * more tests keep the lint side consistent in itself: the rule constants against the rows, and
 * LintReport.Add against names and severities outside them.
 */
using System.Reflection;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>The tables of docs/authoring.md are the tables the tools work by.</summary>
public class AuthorsGuideTableTests
{
    [Fact]
    public void The_rules_table_of_the_authors_guide_is_the_table_lint_reports_by()
    {
        var documented = GuideTable("| rule | severity | what it catches |").Select(r => (r[0], r[1], r[2]));

        Assert.Equal(LintRules.All.Select(r => (r.Name, Severity(r), r.Summary)), documented);
    }

    [Fact]
    public void The_explorers_kinds_table_of_the_authors_guide_is_the_one_fail_on_takes()
    {
        var documented = GuideTable("| kind | what it catches |").Select(r => (r[0], r[1]));

        Assert.Equal(ExploreFindings.Kinds.Select(k => (k.Name, k.Summary)), documented);
    }

    [Fact]
    public void Every_rule_name_has_its_row_and_only_one()
    {
        // Reflection promises no field order, so both sides are sorted; a constant without a row,
        // or with two, makes the sequences differ.
        var names = typeof(LintRules).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Order(StringComparer.Ordinal);

        Assert.Equal(names, LintRules.All.Select(r => r.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first two rules exist but come with a severity their row does not allow; the third name
    /// has no row.
    /// </summary>
    [Theory]
    [InlineData(LintRules.Unreachable, LintSeverity.Warning)]
    [InlineData(LintRules.FrenchTypography, LintSeverity.Error)]
    [InlineData("no-such-rule", LintSeverity.Error)]
    public void A_finding_outside_the_table_is_refused(string rule, LintSeverity severity) =>
        Assert.Throws<InvalidOperationException>(() => new LintReport().Add(new LintFinding("E1-zov.xml", 1, 1, severity, rule, null, "m")));

    private static string Severity(LintRule rule) =>
        rule.Severity.ToString().ToLowerInvariant() + (rule.Lesser is { } lesser ? " / " + lesser.ToString().ToLowerInvariant() : "");

    // The rows of the guide's table under the header line given, cut into cells, the name unquoted.
    private static List<string[]> GuideTable(string header)
    {
        var lines = File.ReadAllLines(Repository.File("docs", "authoring.md"));
        var start = Array.IndexOf(lines, header);
        Assert.True(start >= 0, $"docs/authoring.md has no table headed {header}");
        // Skips the header and the dashes under it, then stops at the first line without a leading
        // pipe: "| `x` | error | y |" becomes x, error, y.
        return [.. lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Trim('|').Split(" | ").Select(c => c.Trim()).ToArray())
            .Select(cells => (string[])[cells[0].Trim('`'), .. cells[1..]])];
    }
}

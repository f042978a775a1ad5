/*
 * Holds the table LintRules.All to its counterparts: the Markdown table in docs/authoring.md, the
 * constants of LintRules, and the findings that LintReport.Add accepts. The page is parsed with
 * DocumentedRule and compared row by row, and the constants are gathered by reflection, so a rule
 * added in one place only fails here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

public partial class LintRuleTableTests
{
    [Fact]
    public void The_rules_table_of_the_authors_guide_is_the_table_lint_reports_by()
    {
        var page = File.ReadAllLines(Path.Combine(RepositoryRoot(), "docs", "authoring.md"));

        var documented = page.Select(l => DocumentedRule().Match(l)).Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value)).ToList();

        var table = LintRules.All.Select(r => (r.Name, Severity(r), r.Summary)).ToList();
        // List equality counts order too, so the rows of the page must stand in the order of
        // LintRules.All.
        Assert.Equal(table, documented);
    }

    [Fact]
    public void Every_rule_name_has_its_row_and_only_one()
    {
        var names = typeof(LintRules).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Order(StringComparer.Ordinal);

        // Both sides are sorted but not made distinct, so a rule with two rows makes the sequence
        // longer and fails, as does a missing row.
        Assert.Equal(names, LintRules.All.Select(r => r.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(LintRules.Unreachable, LintSeverity.Warning)]
    [InlineData(LintRules.FrenchTypography, LintSeverity.Error)]
    [InlineData("no-such-rule", LintSeverity.Error)]
    public void A_finding_outside_the_table_is_refused(string rule, LintSeverity severity) =>
        Assert.Throws<InvalidOperationException>(() => new LintReport().Add(new LintFinding("E1-zov.xml", 1, 1, severity, rule, null, "m")));

    /// <summary>
    /// Renders the severity cell as the guide writes it: "error" alone, or "error / warning" when
    /// Lesser is a warning.
    /// </summary>
    private static string Severity(LintRule rule) =>
        rule.Severity.ToString().ToLowerInvariant() + (rule.Lesser is { } lesser ? " / " + lesser.ToString().ToLowerInvariant() : "");

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Storyloom.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    [GeneratedRegex(@"^\| `([a-z-]+)` \| ([a-z /]+) \| (.*) \|$")]
    private static partial Regex DocumentedRule();
}

namespace Storyloom.Authoring;

/// <summary>One lint rule: its name, how bad its findings are, and what it catches, in the words of docs/authoring.md.</summary>
/// <param name="Severity">The severity of its findings; the most severe one when it has two.</param>
public sealed record LintRule(string Name, LintSeverity Severity, string Summary)
{
    /// <summary>The second severity of a rule whose lighter cases only warn; null when it has one.</summary>
    public LintSeverity? Lesser { get; init; }

    /// <summary>Whether the rule reports findings of <paramref name="severity"/>.</summary>
    public bool Reports(LintSeverity severity) => severity == Severity || severity == Lesser;
}

namespace Storyloom.Authoring;

/// <summary>One thing lint found, where it stands and which rule it breaks.</summary>
/// <param name="File">The file as the author named it (or its name inside the content folder).</param>
/// <param name="Line">1-based; 0 for a finding about the whole file.</param>
/// <param name="Column">1-based; 0 with line 0.</param>
/// <param name="Rule">The stable rule name authors filter on (see <see cref="LintRules"/>).</param>
/// <param name="Passage">The passage id the finding lies in, if any.</param>
public sealed record LintFinding(string File, int Line, int Column, LintSeverity Severity, string Rule, string? Passage, string Message)
{
    /// <summary>The compiler-style line editors jump to: <c>FILE:LINE:COLUMN: error RULE passage "ID": message</c>.</summary>
    public override string ToString()
    {
        var severity = Severity == LintSeverity.Error ? "error" : "warning";
        var passage = Passage is null ? "" : $" passage \"{Passage}\"";
        return $"{File}:{Line}:{Column}: {severity} {Rule}{passage}: {Message}";
    }
}

namespace Storyloom.Authoring;

/// <summary>The findings of one lint run, in the order the files and their lines were checked.</summary>
public sealed class LintReport
{
    private readonly List<LintFinding> _findings = [];

    public IReadOnlyList<LintFinding> Findings => _findings;

    /// <summary>Files checked (episode files, statistics, the description and the localisation table).</summary>
    public int FilesChecked { get; internal set; }

    public int Errors => _findings.Count(f => f.Severity == LintSeverity.Error);

    public int Warnings => _findings.Count(f => f.Severity == LintSeverity.Warning);

    /// <exception cref="InvalidOperationException">The finding names no rule of <see cref="LintRules.All"/>, or a severity its rule does not report.</exception>
    internal void Add(LintFinding finding)
    {
        // The rules' table is what authors read: a check may not report outside it.
        if (LintRules.Find(finding.Rule) is not { } rule || !rule.Reports(finding.Severity))
        {
            throw new InvalidOperationException($"lint: the rule \"{finding.Rule}\" is not in the rules' table with the severity {finding.Severity}");
        }

        _findings.Add(finding);
    }

    internal void Error(string file, (int Line, int Column) at, string rule, string? passage, string message) =>
        Add(new LintFinding(file, at.Line, at.Column, LintSeverity.Error, rule, passage, message));

    internal void Warning(string file, (int Line, int Column) at, string rule, string? passage, string message) =>
        Add(new LintFinding(file, at.Line, at.Column, LintSeverity.Warning, rule, passage, message));

    /// <summary>"2 errors, 1 warning in 11 files" or "no problems in 11 files".</summary>
    public string Summary()
    {
        var files = FilesChecked == 1 ? "1 file" : $"{FilesChecked} files";
        if (_findings.Count == 0)
        {
            return $"no problems in {files}";
        }

        return $"{Plural(Errors, "error")}, {Plural(Warnings, "warning")} in {files}";

        static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";
    }
}

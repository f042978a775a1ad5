namespace Storyloom.Authoring;

/// <summary>How bad a lint finding is: errors fail the run, warnings only report.</summary>
public enum LintSeverity
{
    Error,
    Warning,
}

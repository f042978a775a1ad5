namespace Storyloom.Authoring;

/// <summary>How one case (or one series expectation) of a story test file came out.</summary>
/// <param name="Line">The line of the case, or of the series expectation.</param>
/// <param name="Failure">The first expectation that did not hold, with its line and why; null when the case passed.</param>
/// <param name="Path">The path that led to the failure, as a reader would tell it; null when there is none to tell.</param>
public sealed record StoryTestResult(string File, string Name, int Line, string? Failure, string? Path)
{
    public bool Passed => Failure is null;
}

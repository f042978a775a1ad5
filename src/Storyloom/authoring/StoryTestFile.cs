namespace Storyloom.Authoring;

/// <summary>A story test file as read: its cases and its series-wide expectations.</summary>
/// <param name="Path">The file, as given.</param>
internal sealed record StoryTestFile(string Path, IReadOnlyList<StoryTestCase> Cases, IReadOnlyList<StoryExpectation> Series);

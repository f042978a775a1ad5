namespace Storyloom.Authoring;

/// <summary>A story test file that cannot be read: the file, the line, and what was expected there.</summary>
public sealed class StoryTestFormatException(string file, int line, string reason)
    : Exception($"{file}:{line}: {reason}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Reason { get; } = reason;
}

namespace Storyloom.Authoring;

/// <summary>One <c>expect</c> line of a story test file, as read.</summary>
/// <param name="Line">Its line in the file, for the report.</param>
/// <param name="Text">The line as written, after <c>expect</c>.</param>
internal sealed record StoryExpectation(int Line, string Text, StoryExpectationKind Kind)
{
    /// <summary>The passage it names: the one to reach, to end at, the choice panel, or where a value is read (null: at the end of the path).</summary>
    public string? Passage { get; init; }

    /// <summary>The choice's number on its panel, from 1 in file order.</summary>
    public int Choice { get; init; }

    /// <summary>Whether a value expectation holds at every stop of the path, not only at its end or at <see cref="Passage"/>.</summary>
    public bool Always { get; init; }

    /// <summary>The variable of a value expectation.</summary>
    public string? Variable { get; init; }

    /// <summary>"==", "!=", "&lt;", "&lt;=", "&gt;", "&gt;=", or "in" for a range.</summary>
    public string? Operator { get; init; }

    public Var? Value { get; init; }

    /// <summary>The upper bound of a range (<see cref="Value"/> is the lower).</summary>
    public Var? High { get; init; }

    /// <summary>The stop kind of <c>expect no ...</c>.</summary>
    public WalkStopKind Stop { get; init; }
}

namespace Storyloom.Authoring;

/// <summary>What to explore and how: one file or a series folder, random walks or every path up to a bound.</summary>
public sealed record ExploreRequest
{
    public const int DefaultWalks = 200;
    public const int DefaultMaxPaths = 20_000;

    /// <summary>Start states of an episode taken from the endings of the one before, at most.</summary>
    public const int MaxStartStates = 24;

    /// <summary>An episode file explored on its own; null explores the series of <see cref="ContentFolder"/>.</summary>
    public string? EpisodeFile { get; init; }

    /// <summary>The series folder; null for the packaged series.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>"fr" reads the French files of a series, "en" the English ones.</summary>
    public string Language { get; init; } = "fr";

    public int Walks { get; init; } = DefaultWalks;

    public int Seed { get; init; } = 1;

    /// <summary>Every combination of choices instead of random walks; loops end a path when they come back to a state.</summary>
    public bool Exhaustive { get; init; }

    /// <summary>
    /// In an exhaustive run, each state at a choice panel (the passage and every variable's value) is
    /// explored once, however many paths lead to it: every passage, choice, ending and ending state
    /// that can be reached still is, but the counts are of distinct ways on, not of paths.
    /// </summary>
    public bool OncePerState { get; init; }

    /// <summary>The most paths per episode in an exhaustive run; past it the report says it was cut short.</summary>
    public int MaxPaths { get; init; } = DefaultMaxPaths;
}

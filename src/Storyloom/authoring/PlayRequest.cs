namespace Storyloom.Authoring;

/// <summary>What to play and how: the episode (a file, or the packaged series' current one), its content, and the reader's choices.</summary>
internal sealed record PlayRequest
{
    /// <summary>The most taps and picks a play makes unless asked otherwise.</summary>
    public const int DefaultMaxSteps = 10_000;

    /// <summary>An item of <see cref="Choices"/> that goes back to the last choice instead of picking one.</summary>
    public const int Back = 0;

    /// <summary>An episode file played as the only episode of a one-season series; null for the packaged series.</summary>
    public string? EpisodeFile { get; init; }

    public string? StatisticsFile { get; init; }

    /// <summary>Pictures looked up here before the packaged ones.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>"fr" or "en"; null keeps the saved user's language.</summary>
    public string? Language { get; init; }

    public bool Preview { get; init; }

    /// <summary>The choice to press at each panel, from 1 among the offered ones, or <see cref="Back"/>.</summary>
    public IReadOnlyList<int> Choices { get; init; } = [];

    public int MaxSteps { get; init; } = DefaultMaxSteps;
}

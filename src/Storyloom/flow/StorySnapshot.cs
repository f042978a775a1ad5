namespace Storyloom.Flow;

/// <summary>
/// Where a <see cref="StoryStepper"/> stands, as a value: enough to go on from exactly there, also
/// in the middle of a run of passages that go on at once. Unchanged variable tables are shared
/// between snapshots.
/// </summary>
public sealed record StorySnapshot
{
    /// <summary>The passage most recently shown or run.</summary>
    public required string CurrentId { get; init; }

    /// <summary>The passage the next advance shows.</summary>
    public required string NextId { get; init; }

    /// <summary>The episode's saved position (never a choice passage).</summary>
    public required string SavedPassage { get; init; }

    public required StepperFlags Flags { get; init; }

    /// <summary>The choice panel on screen, if any, and the places of its offered choices.</summary>
    public string? PanelId { get; init; }

    public IReadOnlyList<int> PanelOffered { get; init; } = [];

    public required VariableTable Globals { get; init; }

    public required VariableTable Locals { get; init; }

    /// <summary>Within a go: the passage to go on with.</summary>
    public string? GoOnWith { get; init; }

    /// <summary>Within a go: what the next stop clears first.</summary>
    public StopClears PendingClears { get; init; }

    /// <summary>Within a go: the save type flags of a save due before anything else.</summary>
    public int PendingSave { get; init; }

    /// <summary>Within a go: the cycle a split slot just closed, to stop on once the slot is shown.</summary>
    public string? PendingCycle { get; init; }

    /// <summary>Within a go: split passages whose save rule still applies once the passages after them are done.</summary>
    public int SplitSavesPending { get; init; }

    /// <summary>Within a go: the passages that went on at once so far, for the cycle guard.</summary>
    public IReadOnlyList<ChainStep> Chain { get; init; } = [];
}

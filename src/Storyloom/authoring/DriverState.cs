namespace Storyloom.Authoring;

/// <summary>Where an <see cref="EpisodeDriver"/> stands.</summary>
internal enum DriverState
{
    /// <summary>Still playing.</summary>
    Running,

    /// <summary>The episode reached its End passage.</summary>
    Ended,

    /// <summary>The story stopped on a dead end.</summary>
    DeadEnd,

    /// <summary>The story needed more taps and picks than allowed.</summary>
    StepsExhausted,

    /// <summary>Nothing can lead the story on (every choice locked, or restarts with no step between them).</summary>
    Stuck,

    /// <summary>A number of the choice list names no offered choice.</summary>
    BadChoice,

    /// <summary>The chosen point was reached: the taps asked for are done, or a choice came with no pick left.</summary>
    StopPoint,

    /// <summary>The reader stopped reading.</summary>
    Quit,
}

namespace Storyloom.Authoring;

internal enum WalkStopKind
{
    /// <summary>A choice panel with at least one offered choice: the walk goes on with a pick.</summary>
    Choice,

    /// <summary>The End passage.</summary>
    Ending,

    /// <summary>A dead end: the story stops on its slot.</summary>
    DeadEnd,

    /// <summary>A choice panel with every choice locked: the reader is stuck.</summary>
    NoChoice,

    /// <summary>An id that names no passage: the episode screen would restart the episode.</summary>
    Restart,

    /// <summary>Passages that go on at once went round until the stepper's cycle guard stopped them.</summary>
    CycleStop,

    /// <summary>The path came back to a state it was in (or showed too many slots): the rest repeats.</summary>
    Loop,
}

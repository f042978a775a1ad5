namespace Storyloom.Flow;

/// <summary>What a <see cref="StoryStop"/> asks of the one who shows the story.</summary>
public enum StopKind
{
    /// <summary>A narration, dialog or info passage to show as a slot; its transition says what comes after it.</summary>
    Slot,

    /// <summary>A choice panel with the choices whose locks are open (possibly none); the story waits for a pick.</summary>
    Choices,

    /// <summary>A dead end to show as a slot: nothing leads on but the way home.</summary>
    DeadEnd,

    /// <summary>The End passage: the episode is finished and everything is saved.</summary>
    End,

    /// <summary>An id that names no passage: the episode starts over from its first passage.</summary>
    Restart,

    /// <summary>Passages that go on at once went round without waiting: the story stops here.</summary>
    CycleStop,

    /// <summary>A save of the records named by <see cref="StoryStop.SaveKinds"/> is due now.</summary>
    Save,
}

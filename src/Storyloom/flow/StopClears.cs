namespace Storyloom.Flow;

/// <summary>What goes off screen before a stop is shown.</summary>
[Flags]
public enum StopClears
{
    None = 0,

    /// <summary>The picked choice panel.</summary>
    Choice = 1,

    /// <summary>Every slot and the end panel.</summary>
    Screen = 2,
}

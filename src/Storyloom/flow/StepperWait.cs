namespace Storyloom.Flow;

/// <summary>What a <see cref="StoryStepper"/> waits for once a go is over.</summary>
public enum StepperWait
{
    /// <summary>Nothing a reader does leads on (a dead end, the end, a restart, a cycle stop, or nothing shown yet).</summary>
    Nothing,

    /// <summary>A tap.</summary>
    Tap,

    /// <summary>A pick on the choice panel.</summary>
    Pick,

    /// <summary>The delay of a split_delay slot, after which the story goes on by itself.</summary>
    Delay,
}

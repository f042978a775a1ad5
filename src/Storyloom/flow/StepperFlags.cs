namespace Storyloom.Flow;

/// <summary>The stepper's wait state and marks, as one value.</summary>
[Flags]
public enum StepperFlags
{
    None = 0,

    /// <summary>The next tap shows the next passage below the slots on screen.</summary>
    WaitForTap = 1,

    /// <summary>The next tap clears the screen and shows the next passage.</summary>
    WaitForTapWithReset = 2,

    /// <summary>A choice was picked: the next tap clears the panel and the screen and shows its target.</summary>
    WaitForTapChoice = 4,

    /// <summary>The story goes on by itself once every slot animation has completed.</summary>
    WaitForAnim = 8,

    /// <summary>The episode was saved once during the current run of split passages.</summary>
    AlreadySaved = 16,

    /// <summary>A cycle stopped the story: nothing goes on any more.</summary>
    Halted = 32,

    /// <summary>The last go ended on a split_delay slot, which goes on by itself after its delay.</summary>
    DelayPending = 64,

    /// <summary>A go is under way: <see cref="StoryStepper.Next"/> has more to give.</summary>
    InGo = 128,
}

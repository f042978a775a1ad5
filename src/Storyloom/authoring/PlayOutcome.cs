namespace Storyloom.Authoring;

/// <summary>How a played episode came out; the command line turns each into its exit code.</summary>
public enum PlayOutcome
{
    /// <summary>The story reached its end or a dead end.</summary>
    Finished,

    /// <summary>The data folder, the series or the episode text could not be had; the reason is on the error writer.</summary>
    CannotStart,

    /// <summary>A listed choice number was more than the panel offered.</summary>
    BadChoice,

    /// <summary>The story needed more steps than allowed, or stopped moving.</summary>
    Stopped,

    /// <summary>No font for the text could be found or read.</summary>
    NoFont,

    /// <summary>The story reached its end or a dead end, but at least one save did not write: progress was not kept.</summary>
    SaveFailed,
}

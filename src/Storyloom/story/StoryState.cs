namespace Storyloom;

/// <summary>
/// What the story logic holds beside the episode it works on: the saved record of the episode
/// before it, which the save store fills and the carry-over of the global variables reads.
/// </summary>
public sealed class StoryState
{
    /// <summary>The saved record of the previous episode; loaded once per reading of an episode file.</summary>
    public Episode? previousEpisode { get; set; }
}

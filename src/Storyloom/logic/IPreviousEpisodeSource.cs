namespace Storyloom.Logic;

/// <summary>
/// Where the story logic finds the saved record of the episode before the one being read, whose
/// final globals the new episode starts from. The episode screen hands it one over the live save
/// store; tools and tests hand it their own, so the logic reads no app state.
/// </summary>
public interface IPreviousEpisodeSource
{
    /// <summary>The saved record of the previous episode; null when there is none to take over from (the first episode, or no save).</summary>
    Episode? LoadPreviousEpisode();
}

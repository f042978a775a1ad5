using Storyloom.Saves;

namespace Storyloom.Shell;

/// <summary>The lobby's controller. This part builds the series progress from the series description.</summary>
public partial class Manager_Lobby
{
    /// <summary>
    /// Builds or refreshes <see cref="Variables.serieInfo"/> from <see cref="Variables.serieJson"/>
    /// merged with the saved progress, then saves it through the live save store.
    /// </summary>
    /// <returns>False when the description cannot be built; the error is in the log and nothing is saved.</returns>
    public bool SetSerie() => EpisodeSession.BuildSeriesProgress(Manager_Save.instance);
}

using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Logic;
using Storyloom.Saves;

namespace Storyloom.Player;

/// <summary>
/// The episode before the app state's current one, read through the live save store: what the
/// episode screen hands its story logic. The ids and the store are looked up when the episode
/// file is read, since the screen is built before the lobby or a tool has chosen the episode.
/// </summary>
internal sealed class AppStatePreviousEpisode : IPreviousEpisodeSource
{
    public Episode? LoadPreviousEpisode()
    {
        if (Variables.serieInfo?.FindEpisode(Variables.idCurrentSeason, Variables.idCurrentEpisode) is not { } info)
        {
            Log.Warning($"VARIABLES: episode {Variables.idCurrentEpisode} of season {Variables.idCurrentSeason} is not in the series progress; no globals are taken over from the episode before it");
            return null;
        }

        if (info.idPreviousEpisode == -1)
        {
            return null;
        }

        if (Manager_Save.instance is not { } store)
        {
            Log.Warning("VARIABLES: there is no save store; no globals are taken over from the episode before this one");
            return null;
        }

        var read = new StoryState();
        return store.LoadPreviousEpisode(
            Variables.idCurrentSerie.ToString(CultureInfo.InvariantCulture),
            info.idPreviousEpisode.ToString(CultureInfo.InvariantCulture),
            read)
            ? read.previousEpisode
            : null;
    }
}

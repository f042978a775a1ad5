namespace Storyloom;

/// <summary>
/// The reader's progress on one episode and its links in reading order.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class EpisodeInfo
{
    /// <summary>An empty record, filled when it is read back from a save file.</summary>
    public EpisodeInfo()
    {
    }

    public EpisodeInfo(int _episodeId, Variables.episodeStatus _status)
    {
        episodeId = _episodeId;
        status = _status;
    }

    public int episodeId { get; set; }

    public Variables.episodeStatus status { get; set; }

    /// <summary>Fraction of the episode read; nothing writes it yet, so it stays 0.</summary>
    public float progression { get; set; }

    public string name { get; set; } = "";

    /// <summary>The episode's number within the series, counted from 0; its file is named after rank + 1.</summary>
    public int episodeRank { get; set; }

    /// <summary>Id of the next episode in reading order, across seasons; −1 for the last one.</summary>
    public int idNextEpisode { get; set; }

    /// <summary>Id of the previous episode in reading order, across seasons; −1 for the first one.</summary>
    public int idPreviousEpisode { get; set; }
}

namespace Storyloom;

/// <summary>
/// The reader's progress through the series, kept in the series save file.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class SerieInfo
{
    public SerieInfo()
    {
    }

    /// <summary>The seasons by id, in the order of the series description.</summary>
    public OrderedDictionary<int, SeasonInfo> D_Season { get; set; } = new();

    /// <summary>Season of the episode the series page's play button starts.</summary>
    public int currentSeason { get; set; }

    /// <summary>Id of the episode the series page's play button starts.</summary>
    public int currentEpisode { get; set; }
}

namespace Storyloom;

/// <summary>
/// The reader's progress through one season.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class SeasonInfo
{
    public SeasonInfo()
    {
    }

    /// <summary>The season's episodes by id, in the order of the series description.</summary>
    public OrderedDictionary<int, EpisodeInfo> D_Episode { get; set; } = new();

    /// <summary>The season's number, counted from 0.</summary>
    public int seasonRank { get; set; }

    /// <summary>Id of the next season, −1 for the last one.</summary>
    public int idNextSeason { get; set; }
}

namespace Storyloom.Player;

/// <summary>
/// Hears what the episode screen does, for the tools that drive it (the play command, the
/// screenshots). Every call comes on the main thread, at the moment it happens.
/// </summary>
public interface IEpisodeObserver
{
    /// <summary>A slot was built; <paramref name="texts"/> are its texts as shown, after interpolation.</summary>
    void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts);

    /// <summary>A choice panel shows these choices, in order.</summary>
    void ChoicesShown(string id, IReadOnlyList<string> choices);

    /// <summary>The choice at <paramref name="index"/> (from 0, among the offered ones) was pressed.</summary>
    void ChoicePicked(int index, string target);

    /// <summary>A passage id named no passage: the screen restarts the episode.</summary>
    void Restarting(string missingId);

    /// <summary>The story stopped on a dead end.</summary>
    void DeadEnd(string id);

    /// <summary>The episode ended; <paramref name="nextEpisode"/> is the episode the end panel offers, if any.</summary>
    void Ended(string id, int? nextEpisode);

    /// <summary>
    /// Records of these kinds (the save type flags) were saved, or, when <paramref name="failure"/>
    /// is not null, not all of them could be: it says why.
    /// </summary>
    void Saved(int kinds, string? failure);

    /// <summary>The reader went back to the choice panel <paramref name="panelId"/> as it stood; it is shown again next.</summary>
    void Rewound(string panelId)
    {
    }
}

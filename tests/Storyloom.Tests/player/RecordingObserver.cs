/*
 * Turns each callback of the episode screen into a line of text, in the order of the calls, so
 * that a test can look for a step such as "back q1". What was saved and why a save failed are also
 * kept as lists of their own.
 */
using Storyloom.Player;

namespace Storyloom.Tests.Player;

/// <summary>Writes down what the episode screen does, one line per step.</summary>
internal sealed class RecordingObserver : IEpisodeObserver
{
    public List<string> Lines { get; } = [];

    public List<int> Saves { get; } = [];

    public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts) => Lines.Add($"slot {id}");

    public void ChoicesShown(string id, IReadOnlyList<string> choices) => Lines.Add($"choices {id}: {string.Join(" | ", choices)}");

    public void ChoicePicked(int index, string target) => Lines.Add($"pick {index} -> {target}");

    public void Restarting(string missingId) => Lines.Add($"restart {missingId}");

    public void DeadEnd(string id) => Lines.Add($"deadend {id}");

    public void Rewound(string panelId) => Lines.Add($"back {panelId}");

    /// <summary>
    /// Without a next episode the line ends in the word none, as in "end e next none".
    /// </summary>
    public void Ended(string id, int? nextEpisode) => Lines.Add($"end {id} next {nextEpisode?.ToString() ?? "none"}");

    public List<string> SaveFailures { get; } = [];

    /// <summary>
    /// A failed save is counted in Saves too. Its line says only that it failed, and the reason
    /// goes to SaveFailures.
    /// </summary>
    public void Saved(int kinds, string? failure)
    {
        Saves.Add(kinds);
        Lines.Add(failure is null ? $"save {kinds}" : $"save {kinds} failed");
        if (failure is not null)
        {
            SaveFailures.Add(failure);
        }
    }
}

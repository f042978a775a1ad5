using Storyloom.Flow;

namespace Storyloom.Player;

/// <summary>A choice panel as it stood when it was shown: the story there and the slots on screen above it.</summary>
/// <param name="Snapshot">The stepper at the panel, waiting for the pick.</param>
/// <param name="Screen">The slots on screen, top to bottom.</param>
/// <param name="ReadCount">Lines of the reading's history before the panel: going back to it forgets the ones after.</param>
/// <param name="MarginMark">Where the <see cref="MarginJournal"/> stood before the slots on screen were laid out (0 for a panel of an earlier run of the app, whose layouts this run never made).</param>
/// <param name="SlotsRead">The slots read when the panel was shown, which the progress goes back to; -1 when not known (a file written before it was kept).</param>
public sealed record RewindPoint(StorySnapshot Snapshot, IReadOnlyList<string> Screen, int ReadCount = 0, int MarginMark = 0, int SlotsRead = -1)
{
    public string PanelId => Snapshot.PanelId ?? Snapshot.CurrentId;
}

using Storyloom.Flow;

namespace Storyloom.Player;

/// <summary>A choice panel as it stood when it was shown: the story there and the slots on screen above it.</summary>
/// <param name="Snapshot">The stepper at the panel, waiting for the pick.</param>
/// <param name="Screen">The slots on screen, top to bottom.</param>
/// <param name="ReadCount">Lines of the reading's history before the panel: going back to it forgets the ones after.</param>
public sealed record RewindPoint(StorySnapshot Snapshot, IReadOnlyList<string> Screen, int ReadCount = 0)
{
    public string PanelId => Snapshot.PanelId ?? Snapshot.CurrentId;
}

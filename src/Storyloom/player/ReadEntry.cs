namespace Storyloom.Player;

/// <summary>
/// One line of the history of a reading: a slot read (its texts as shown, its background picture),
/// or a pick at a choice panel (the option's text and the share of readers who made it).
/// </summary>
/// <param name="Id">The slot's passage, or the choice panel's.</param>
/// <param name="Point">For a pick: the place of its panel in the rewind history, where "go back to here" leads.</param>
public sealed record ReadEntry(string Id, IReadOnlyList<string> Texts, string Picture, string? Picked, decimal? Share, int Point)
{
    public bool IsPick => Picked is not null;
}

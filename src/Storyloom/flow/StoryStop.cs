namespace Storyloom.Flow;

/// <summary>
/// One thing to do to show the story, in the order the story asks for it: a slot, a choice panel,
/// a dead end, the end, a restart, a cycle stop or a save.
/// </summary>
/// <param name="Id">The passage (for a restart: the id that names none).</param>
/// <param name="Passage">The passage record, for every kind but a restart, a cycle stop and a save.</param>
/// <param name="Clears">What goes off screen first.</param>
/// <param name="Offered">For a choice panel: the places, in the passage's list, of the choices offered, in order.</param>
/// <param name="SaveKinds">For a save: the save type flags to save; for the end: those saved once the episode is finished.</param>
/// <param name="Cycle">For a cycle stop: the passages that went round, as "a → b → a".</param>
public readonly record struct StoryStop(
    StopKind Kind,
    string Id,
    Passage? Passage,
    StopClears Clears,
    IReadOnlyList<int> Offered,
    int SaveKinds,
    string? Cycle)
{
    /// <summary>What comes after a slot.</summary>
    public Variables.TransitionType Transition => Passage?.transitionNext ?? Variables.TransitionType.None;
}

namespace Storyloom.Authoring;

/// <summary>Where a walk stopped: a choice panel (with the offered choices' places) or the end of a path.</summary>
/// <param name="From">The passage run just before, for a restart: the one that named the missing id.</param>
internal readonly record struct WalkStop(WalkStopKind Kind, string Id, string From, IReadOnlyList<int> Offered);

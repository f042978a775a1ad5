namespace Storyloom.Authoring;

/// <summary>One thing the explorer found that an author may want a run to fail on, in one line of words.</summary>
/// <param name="File">The episode file, as the report names it.</param>
/// <param name="Kind">The finding's kind, one of <see cref="ExploreFindings.Kinds"/>.</param>
public sealed record ExploreFinding(string File, string Kind, string What)
{
    public override string ToString() => $"{File}: {Kind} {What}";
}

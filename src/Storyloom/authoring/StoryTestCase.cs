namespace Storyloom.Authoring;

/// <summary>One named case of a story test file: where it starts, what the reader picks, what must hold.</summary>
internal sealed class StoryTestCase
{
    public required string Name { get; init; }

    /// <summary>The line of its <c>case</c> line.</summary>
    public required int Line { get; init; }

    /// <summary>The episode it plays: a file path, or an episode number of the series ("3").</summary>
    public required string Episode { get; set; }

    /// <summary>
    /// Earlier episodes played in order (<c>after EPISODE pick ...</c>, one line each), each from the
    /// globals the one before it left; the case starts from the last one's final globals.
    /// </summary>
    public List<(string Episode, List<StoryPick> Picks, int Line)> After { get; } = [];

    /// <summary>Globals the case starts from, as a previous episode would have left them (<c>carry NAME = VALUE</c>).</summary>
    public Dictionary<string, Var> Carried { get; } = new(StringComparer.Ordinal);

    public List<StoryPick> Picks { get; } = [];

    public List<StoryExpectation> Expectations { get; } = [];
}

namespace Storyloom.Authoring;

/// <summary>What a read episode file gives the checks across files (the other language, the next episodes).</summary>
internal sealed class EpisodeLintResult
{
    public required Episode Episode { get; init; }

    /// <summary>The globals the file declares, with their kinds.</summary>
    public required IReadOnlyDictionary<string, Variables.VariableType> Globals { get; init; }

    public required IReadOnlyDictionary<string, Variables.VariableType> Locals { get; init; }

    /// <summary>Every name some expression reads, and the passage of its first use.</summary>
    public required IReadOnlyDictionary<string, string> Reads { get; init; }

    /// <summary>Every name some expression assigns.</summary>
    public required IReadOnlySet<string> Writes { get; init; }

    /// <summary>Pictures named by each passage, in file order.</summary>
    public required IReadOnlyDictionary<string, List<string>> Pictures { get; init; }

    public required EpisodeSourceMap Map { get; init; }
}

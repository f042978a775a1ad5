namespace Storyloom;

/// <summary>What an episode text held besides its passages, which went into the episode.</summary>
public sealed class EpisodeReadResult
{
    internal EpisodeReadResult(IReadOnlyList<IReadOnlyList<VariableDeclaration>> globals, IReadOnlyList<IReadOnlyList<VariableDeclaration>> locals, IReadOnlyList<string> preload, IReadOnlyList<string> passageIds)
    {
        Globals = globals;
        Locals = locals;
        Preload = preload;
        PassageIds = passageIds;
    }

    /// <summary>The declarations of each <c>global</c> element, in document order.</summary>
    public IReadOnlyList<IReadOnlyList<VariableDeclaration>> Globals { get; }

    /// <summary>The declarations of each <c>local</c> element, in document order.</summary>
    public IReadOnlyList<IReadOnlyList<VariableDeclaration>> Locals { get; }

    /// <summary>The pictures named by the first <c>preload</c> element, in order; empty when there is none.</summary>
    public IReadOnlyList<string> Preload { get; }

    /// <summary>How many <c>passage</c> elements were read (a repeated id counts each time).</summary>
    public int PassageCount => PassageIds.Count;

    /// <summary>The id of each <c>passage</c> element, in document order: the episode may also hold passages of an earlier text.</summary>
    public IReadOnlyList<string> PassageIds { get; }
}

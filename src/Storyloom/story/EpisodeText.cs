namespace Storyloom;

/// <summary>An episode text read into records and not yet stored into an episode (see <see cref="EpisodeReader.ReadText"/>).</summary>
internal sealed record EpisodeText(
    List<(string Id, Passage Passage)> Passages,
    List<IReadOnlyList<VariableDeclaration>> Globals,
    List<IReadOnlyList<VariableDeclaration>> Locals,
    IReadOnlyList<string> Preload);

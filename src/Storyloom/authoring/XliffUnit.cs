namespace Storyloom.Authoring;

/// <summary>One unit of a translation file: a source text, its translation, and what the translation was made from.</summary>
/// <param name="Id">Where the text stands in the episode ("e1_001/t1").</param>
/// <param name="SourceHash">The hash of the source text the target was made from; null for a new unit.</param>
internal sealed record XliffUnit(string Id, string Source, string? Target, TranslationState State, string? SourceHash);

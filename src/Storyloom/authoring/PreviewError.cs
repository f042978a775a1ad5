namespace Storyloom.Authoring;

/// <summary>Why the preview could not do what was asked, and where in the file; the last good version plays on meanwhile.</summary>
/// <param name="Title">What failed: "Reading error", "Cannot jump", ...</param>
/// <param name="Line">From 1; 0 when the reader could not tell.</param>
internal sealed record PreviewError(string Title, string Message, int Line, int Column, string? PassageId)
{
    public const string Reading = "Reading error";
    public const string Jump = "Cannot jump";
    public const string Start = "Cannot start";

    /// <summary>"line 12, column 5, passage "x": reason", leaving out what the reader could not tell.</summary>
    public override string ToString()
    {
        var place = Line > 0 ? $"line {Line}, column {Column}" : null;
        if (PassageId is { } id)
        {
            place = place is null ? $"passage \"{id}\"" : $"{place}, passage \"{id}\"";
        }

        return place is null ? Message : $"{place}: {Message}";
    }
}

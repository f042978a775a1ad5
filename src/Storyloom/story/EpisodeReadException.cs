namespace Storyloom;

/// <summary>
/// An episode file could not be read. The reading stops at the first such error; its message says
/// where (file, line, column, passage id when known) and what was wrong.
/// </summary>
public sealed class EpisodeReadException : Exception
{
    public EpisodeReadException(string reason, int line, int column, string? passageId = null, string? fileName = null, Exception? innerException = null)
        : base(Compose(reason, line, column, passageId, fileName), innerException)
    {
        Reason = reason;
        Line = line;
        Column = column;
        PassageId = passageId;
        FileName = fileName;
    }

    /// <summary>What was wrong, without the location.</summary>
    public string Reason { get; }

    /// <summary>Line in the file, counted from 1; 0 when the reader could not tell.</summary>
    public int Line { get; }

    /// <summary>Column in the line, counted from 1; 0 when the reader could not tell.</summary>
    public int Column { get; }

    /// <summary>Id of the passage being read, when the error lies inside one.</summary>
    public string? PassageId { get; }

    /// <summary>Name of the file or resource, when the caller gave one.</summary>
    public string? FileName { get; }

    private static string Compose(string reason, int line, int column, string? passageId, string? fileName)
    {
        // A place the parser could not tell (it gives line 0) is left out rather than made up.
        var place = new List<string>(3);
        if (!string.IsNullOrEmpty(fileName))
        {
            place.Add(fileName);
        }

        if (line > 0)
        {
            place.Add($"line {line}, column {column}");
        }

        if (passageId is not null)
        {
            place.Add($"passage \"{passageId}\"");
        }

        return place.Count == 0 ? reason : $"{string.Join(", ", place)}: {reason}";
    }
}

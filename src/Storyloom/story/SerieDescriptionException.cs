namespace Storyloom;

/// <summary>
/// The series description cannot be turned into progress records: a key is missing or of the wrong
/// kind, or the description breaks its invariants (seasons out of rank order or with gaps, an
/// episode id used twice, an empty season that another season's first episode would follow).
/// </summary>
public sealed class SerieDescriptionException : Exception
{
    public SerieDescriptionException(string message)
        : base(message)
    {
    }
}

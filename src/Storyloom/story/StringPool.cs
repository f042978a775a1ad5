namespace Storyloom;

/// <summary>
/// One string per distinct text for the values an episode repeats (sprite, picture and entity
/// names, ease names, passage ids and targets). A large episode would otherwise hold thousands of
/// copies of each, and build every one of them only to drop most.
/// </summary>
internal sealed class StringPool
{
    private readonly Dictionary<string, string> _strings;
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    /// <param name="capacity">How many distinct texts to make room for at once (a big episode's pool otherwise grows a dozen times).</param>
    public StringPool(int capacity = 0)
    {
        _strings = new Dictionary<string, string>(capacity, StringComparer.Ordinal);
        _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return "";
        }

        if (!_lookup.TryGetValue(text, out var pooled))
        {
            pooled = new string(text);
            _strings.Add(pooled, pooled);
        }

        return pooled;
    }
}

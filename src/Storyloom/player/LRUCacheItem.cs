namespace Storyloom.Player;

/// <summary>One entry of an <see cref="LRUCache{TKey, TValue}"/>: its key and its value.</summary>
public sealed class LRUCacheItem<TKey, TValue>
{
    public LRUCacheItem(TKey k, TValue v)
    {
        key = k;
        value = v;
    }

    public TKey key { get; }

    public TValue value { get; }
}

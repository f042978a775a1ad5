namespace Storyloom.Player;

/// <summary>
/// A least-recently-used cache of at most <see cref="capacity"/> entries: reading an entry makes it the
/// most recent, and adding to a full cache first evicts the least recent one.
/// </summary>
public sealed class LRUCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<LRUCacheItem<TKey, TValue>>> cacheMap = [];

    // Least recently used first.
    private readonly LinkedList<LRUCacheItem<TKey, TValue>> lruList = new();

    /// <exception cref="ArgumentOutOfRangeException">The capacity is below 1.</exception>
    public LRUCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public int capacity { get; }

    public int Count => cacheMap.Count;

    /// <summary>The value cached under <paramref name="key"/>, now the most recent; the type's default when there is none.</summary>
    public TValue? Get(TKey key)
    {
        if (!cacheMap.TryGetValue(key, out var node))
        {
            return default;
        }

        lruList.Remove(node);
        lruList.AddLast(node);
        return node.Value.value;
    }

    /// <summary>The value cached under <paramref name="key"/>, or the type's default; unlike <see cref="Get"/> it leaves the use order alone.</summary>
    public TValue? Peek(TKey key) => cacheMap.TryGetValue(key, out var node) ? node.Value.value : default;

    /// <summary>Whether <paramref name="key"/> is cached; unlike <see cref="Get"/> it leaves the use order alone.</summary>
    public bool Contains(TKey key) => cacheMap.ContainsKey(key);

    /// <summary>Caches <paramref name="val"/> as the most recent entry, evicting the least recent one when the cache is full.</summary>
    /// <exception cref="ArgumentException">The key is already cached.</exception>
    public void Add(TKey key, TValue val)
    {
        if (cacheMap.ContainsKey(key))
        {
            throw new ArgumentException($"the key '{key}' is already cached", nameof(key));
        }

        if (cacheMap.Count >= capacity)
        {
            RemoveFirst();
        }

        cacheMap.Add(key, lruList.AddLast(new LRUCacheItem<TKey, TValue>(key, val)));
    }

    /// <summary>Evicts every entry.</summary>
    public void Clear()
    {
        cacheMap.Clear();
        lruList.Clear();
    }

    /// <summary>Evicts the least recently used entry, if any.</summary>
    public void RemoveFirst()
    {
        if (lruList.First is not { } first)
        {
            return;
        }

        lruList.RemoveFirst();
        cacheMap.Remove(first.Value.key);
    }
}

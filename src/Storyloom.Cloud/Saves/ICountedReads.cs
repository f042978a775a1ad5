namespace Storyloom.Cloud.Saves;

/// <summary>
/// The three reads (download, timestamp, list), each counted against the request limits first: a
/// request over a limit gets its <see cref="Counted{T}.RetryAfter"/> and no value. Asked only for a
/// request that passed every other check, so it answers either 429 or what the store holds.
/// </summary>
internal interface ICountedReads
{
    Task<Counted<SaveData?>> GetAsync(string userKey, string clientAddress, string name, long? newerThan, CancellationToken cancellationToken);

    Task<Counted<long?>> GetTimestampAsync(string userKey, string clientAddress, string name, CancellationToken cancellationToken);

    Task<Counted<IReadOnlyList<string>>> ListAsync(string userKey, string clientAddress, CancellationToken cancellationToken);
}

/// <summary>A read's value, or, when the request is over a limit, the whole seconds until its window ends.</summary>
internal readonly record struct Counted<T>(int? RetryAfter, T Value);

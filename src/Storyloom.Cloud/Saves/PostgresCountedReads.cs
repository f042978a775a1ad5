using Storyloom.Cloud.Limits;

namespace Storyloom.Cloud.Saves;

/// <summary>The count and the read in one round trip to PostgreSQL, where both the counts and the files are.</summary>
internal sealed class PostgresCountedReads(PostgresSaveStore store, PostgresRequestLimiter limiter) : ICountedReads
{
    public Task<Counted<SaveData?>> GetAsync(string userKey, string clientAddress, string name, long? newerThan, CancellationToken cancellationToken) =>
        store.GetAsync(limiter.Count(userKey, clientAddress), userKey, name, newerThan, cancellationToken);

    public Task<Counted<long?>> GetTimestampAsync(string userKey, string clientAddress, string name, CancellationToken cancellationToken) =>
        store.GetTimestampAsync(limiter.Count(userKey, clientAddress), userKey, name, cancellationToken);

    public Task<Counted<IReadOnlyList<string>>> ListAsync(string userKey, string clientAddress, CancellationToken cancellationToken) =>
        store.ListAsync(limiter.Count(userKey, clientAddress), userKey, cancellationToken);
}

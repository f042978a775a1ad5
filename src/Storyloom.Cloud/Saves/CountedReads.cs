/*
 * Awaits the limiter before each read and calls the store only when the limiter answers null, so a
 * request over a limit costs no lookup.
 */
using Storyloom.Cloud.Limits;

namespace Storyloom.Cloud.Saves;

/// <summary>The count, then the read, for a limiter that keeps its counts apart from the store.</summary>
internal sealed class CountedReads(IRequestLimiter limiter, ISaveStore store) : ICountedReads
{
    /// <summary>
    /// Both outcomes can carry a null value, so callers must look at RetryAfter first: null there
    /// means the store had nothing to send.
    /// </summary>
    public async Task<Counted<SaveData?>> GetAsync(string userKey, string clientAddress, string name, long? newerThan, CancellationToken cancellationToken) =>
        await limiter.TryAcquireAsync(userKey, clientAddress, cancellationToken) is { } retryAfter
            ? new(retryAfter, null)
            : new(null, await store.GetAsync(userKey, name, newerThan, cancellationToken));

    /// <summary>
    /// A refusal with 30 seconds left gives (30, null); a missing file gives (null, null).
    /// </summary>
    public async Task<Counted<long?>> GetTimestampAsync(string userKey, string clientAddress, string name, CancellationToken cancellationToken) =>
        await limiter.TryAcquireAsync(userKey, clientAddress, cancellationToken) is { } retryAfter
            ? new(retryAfter, null)
            : new(null, await store.GetTimestampAsync(userKey, name, cancellationToken));

    /// <summary>
    /// Refused, the value is an empty list rather than null, which looks like a user without files
    /// unless RetryAfter is checked.
    /// </summary>
    public async Task<Counted<IReadOnlyList<string>>> ListAsync(string userKey, string clientAddress, CancellationToken cancellationToken) =>
        await limiter.TryAcquireAsync(userKey, clientAddress, cancellationToken) is { } retryAfter
            ? new(retryAfter, [])
            : new(null, await store.ListAsync(userKey, cancellationToken));
}

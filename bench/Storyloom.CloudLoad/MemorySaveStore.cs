using System.Collections.Concurrent;

using Storyloom.Cloud.Saves;

namespace Storyloom.CloudLoad;

/// <summary>
/// A store that keeps everything in memory and loses it at exit: the load run's baseline, the whole
/// server with nothing behind it. It lives here, not in the server, so that no deployment can pick it.
/// </summary>
internal sealed class MemorySaveStore : ISaveStore
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, (long Timestamp, byte[] Data)>> _users = new(StringComparer.Ordinal);

    public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<PutOutcome> PutAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken)
    {
        var files = _users.GetOrAdd(userKey, static _ => new(StringComparer.Ordinal));

        // The count and the insert must not interleave with another new name of the same user.
        lock (files)
        {
            if (!files.ContainsKey(name) && files.Count >= maxFiles)
            {
                return Task.FromResult(PutOutcome.TooManyFiles);
            }

            files[name] = (timestamp, data.ToArray());
        }

        return Task.FromResult(PutOutcome.Stored);
    }

    public Task<SaveData?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken)
    {
        if (_users.TryGetValue(userKey, out var files) && files.TryGetValue(name, out var file) && (newerThan is not { } time || file.Timestamp > time))
        {
            return Task.FromResult<SaveData?>(SaveData.Of(file.Data));
        }

        return Task.FromResult<SaveData?>(null);
    }

    public Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken) =>
        Task.FromResult(_users.TryGetValue(userKey, out var files) && files.TryGetValue(name, out var file) ? file.Timestamp : (long?)null);

    public Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken)
    {
        if (!_users.TryGetValue(userKey, out var files))
        {
            return Task.FromResult(false);
        }

        lock (files)
        {
            return Task.FromResult(files.TryRemove(name, out _));
        }
    }

    public Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken)
    {
        if (!_users.TryGetValue(userKey, out var files))
        {
            return Task.FromResult<IReadOnlyList<string>>([]);
        }

        var names = files.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return Task.FromResult<IReadOnlyList<string>>(names);
    }

    public Task<bool> PingAsync(CancellationToken cancellationToken) => Task.FromResult(true);
}

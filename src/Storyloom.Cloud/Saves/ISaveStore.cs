namespace Storyloom.Cloud.Saves;

/// <summary>
/// Save files keyed by (user key, file name) with their bytes and the client's timestamp. The user key
/// is the SHA-256 of the user token as lower-case hex; a token itself is never stored. Names reaching a
/// store have passed <see cref="SaveName"/>.
/// </summary>
public interface ISaveStore
{
    /// <summary>Creates the schema when it is missing and checks its version; called once at start.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Replaces or adds the file in one transaction; a new name beyond <paramref name="maxFiles"/> files is refused.</summary>
    Task<PutOutcome> PutAsync(string userKey, string name, long timestamp, ReadOnlyMemory<byte> data, int maxFiles, CancellationToken cancellationToken);

    /// <summary>The file's bytes (disposed by the caller once used); with <paramref name="newerThan"/> only when its stored timestamp is greater. Null when there is nothing to send.</summary>
    Task<SaveData?> GetAsync(string userKey, string name, long? newerThan, CancellationToken cancellationToken);

    /// <summary>The stored timestamp, or null when there is no such file.</summary>
    Task<long?> GetTimestampAsync(string userKey, string name, CancellationToken cancellationToken);

    /// <summary>Whether a file was removed.</summary>
    Task<bool> DeleteAsync(string userKey, string name, CancellationToken cancellationToken);

    /// <summary>The user's file names in ordinal order.</summary>
    Task<IReadOnlyList<string>> ListAsync(string userKey, CancellationToken cancellationToken);

    /// <summary>Whether the database answers.</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken);
}

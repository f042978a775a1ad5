using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// Compares a presented API key with the configured one in constant time. Both sides are hashed
/// first, so neither the key's content nor its length shows in how long a comparison takes.
/// </summary>
public sealed class ApiKeyCheck(string apiKey)
{
    private readonly byte[] _expected = SHA256.HashData(Encoding.UTF8.GetBytes(apiKey));

    public bool Matches(string? presented) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(_expected, SHA256.HashData(Encoding.UTF8.GetBytes(presented)));
}

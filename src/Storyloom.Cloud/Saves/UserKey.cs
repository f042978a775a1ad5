using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Cloud.Saves;

/// <summary>What a user token becomes before it is used as a key or stored: its SHA-256, as lower-case hex.</summary>
public static class UserKey
{
    public static string From(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}

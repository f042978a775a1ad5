using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Saves.Cloud;

/// <summary>
/// The user token the cloud keys files by: SHA-1 of the user id and the password, its 20 digest bytes
/// read back as UTF-8 with U+FFFD for every invalid sequence. Lossy, but it is what every client of
/// the cloud sends, so it must stay exactly so.
/// </summary>
public static class CloudUserToken
{
    public static string From(string userId, string password)
    {
        if (userId.Length == 0)
        {
            return "";
        }

        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(password.Length == 0 ? userId : userId + password));
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(digest);
    }
}

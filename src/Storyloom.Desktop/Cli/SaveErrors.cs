using System.Security.Cryptography;
using Storyloom.Saves;

namespace Storyloom.Desktop.Cli;

/// <summary>The one-line text of a save-file failure for a reader at a terminal.</summary>
internal static class SaveErrors
{
    public static string Describe(SaveFileException failure) => failure switch
    {
        // A wrong password shows up as whatever the decoder trips on first (bad padding, a gzip header
        // it does not know); the decoder's wording says nothing to the reader, the likely cause does.
        SaveFileCorruptException { InnerException: CryptographicException or InvalidDataException } =>
            $"save file {failure.RelativePath} cannot be decrypted with this device id (it was written with another one, or it is damaged)",
        _ => failure.Message,
    };
}

using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Tests.Saves;

/// <summary>
/// Save files built and opened from the format's description alone, without the app's own code: a
/// random 16-byte vector, then AES-128-CBC with PKCS7 padding of the gzip of the JSON content, under
/// the PBKDF2-HMAC-SHA1 key (100 iterations) of the device id salted with the vector, which is also the IV.
/// </summary>
internal static class HandMadeSaveFile
{
    public static byte[] Seal(string json, string password) => Seal(Gzip(Encoding.UTF8.GetBytes(json)), password);

    public static byte[] Seal(byte[] compressed, string password)
    {
        var vector = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = Key(password, vector);
        return [.. vector, .. aes.EncryptCbc(compressed, vector, PaddingMode.PKCS7)];
    }

    /// <summary>The JSON content of a save file, as text.</summary>
    public static string Open(byte[] file, string password)
    {
        var vector = file[..16];
        using var aes = Aes.Create();
        aes.Key = Key(password, vector);
        var compressed = aes.DecryptCbc(file[16..], vector, PaddingMode.PKCS7);
        using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var text = new StreamReader(gzip, Encoding.UTF8);
        return text.ReadToEnd();
    }

    public static byte[] Gzip(byte[] content)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(content);
        }

        return output.ToArray();
    }

    /// <summary>Writes a hand-made file at <paramref name="relativePath"/> under <paramref name="root"/>.</summary>
    public static void Put(string root, string relativePath, string json, string password)
    {
        var full = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Seal(json, password));
    }

    private static byte[] Key(string password, byte[] vector) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), vector, 100, HashAlgorithmName.SHA1, 16);
}

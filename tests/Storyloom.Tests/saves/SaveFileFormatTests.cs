using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

/// <summary>The byte layout, checked with the primitives themselves rather than through the facility.</summary>
public class SaveFileFormatTests
{
    [Fact]
    public void A_written_file_decodes_with_aes_cbc_under_a_pbkdf2_key_salted_with_the_leading_vector()
    {
        using var folder = new SaveTestFolder();
        folder.Store.Write(SavePaths.User, "user", new JsonObject { ["language"] = "fr", ["name"] = "Zoé" });
        var file = File.ReadAllBytes(folder.Full(SavePaths.User));

        var vector = file[..16];
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(SaveTestFolder.Password), vector, 100, HashAlgorithmName.SHA1, 16);
        using var aes = Aes.Create();
        aes.Key = key;
        var compressed = aes.DecryptCbc(file[16..], vector, PaddingMode.PKCS7);
        using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var text = new StreamReader(gzip, Encoding.UTF8);

        Assert.Equal("""{"$format":1,"user":{"language":"fr","name":"Zoé"}}""", text.ReadToEnd());
    }

    [Fact]
    public void Every_write_draws_a_new_vector()
    {
        using var folder = new SaveTestFolder();
        var vectors = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            folder.Store.Write(SavePaths.User, "user", new JsonObject());
            vectors.Add(Convert.ToHexString(File.ReadAllBytes(folder.Full(SavePaths.User))[..16]));
        }

        Assert.Equal(5, vectors.Count);
    }

    [Fact]
    public void A_file_made_with_the_primitives_reads_through_the_facility()
    {
        using var folder = new SaveTestFolder();
        var content = Encoding.UTF8.GetBytes("""{"$format":1,"serie-8":{"currentSeason":2}}""");
        Directory.CreateDirectory(folder.Full("sgv"));
        File.WriteAllBytes(folder.Full(SavePaths.Serie(8)), Seal(Gzip(content), SaveTestFolder.Password));

        Assert.Equal("""{"currentSeason":2}""", folder.Store.Read(SavePaths.Serie(8), "serie-8")!.ToJsonString());
        Assert.Equal(content, SaveFileCipher.Decrypt(File.ReadAllBytes(folder.Full(SavePaths.Serie(8))), SaveTestFolder.Password));
    }

    [Theory]
    [InlineData(SaveFileCipher.MaxContentBytes + 1)]
    [InlineData(SaveFileCipher.MaxContentBytes * 4)]
    public void A_gzip_bomb_stops_with_a_corrupt_file_error_past_the_content_bound(int size)
    {
        using var folder = new SaveTestFolder();
        var zeros = new byte[1 << 20];
        using var bomb = new MemoryStream();
        using (var gzip = new GZipStream(bomb, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write("{\"$format\":1,\"user\":\""u8);
            for (var written = 0; written < size; written += zeros.Length)
            {
                gzip.Write(zeros);
            }
        }

        Directory.CreateDirectory(folder.Full("sgv"));
        File.WriteAllBytes(folder.Full(SavePaths.User), Seal(bomb.ToArray(), SaveTestFolder.Password));

        var error = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Contains("64 MiB", error.Message);
    }

    [Fact]
    public void A_file_bigger_than_any_save_is_refused_before_it_is_decrypted()
    {
        using var folder = new SaveTestFolder();
        Directory.CreateDirectory(folder.Full("sgv"));
        using (var file = File.Create(folder.Full(SavePaths.User)))
        {
            file.SetLength(SaveFileCipher.MaxContentBytes + (2 << 20));
        }

        var error = Assert.Throws<SaveFileCorruptException>(() => folder.Store.Read(SavePaths.User, "user"));
        Assert.Contains("bytes long", error.Message);
    }

    [Fact]
    public void The_largest_content_allowed_writes_and_reads_back()
    {
        using var folder = new SaveTestFolder();
        var text = new string('a', SaveFileCipher.MaxContentBytes - 100);
        folder.Store.Write(SavePaths.User, "user", text);

        Assert.Equal(text.Length, folder.Store.Read(SavePaths.User, "user")!.GetValue<string>().Length);
    }

    private static byte[] Gzip(byte[] content)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(content);
        }

        return output.ToArray();
    }

    private static byte[] Seal(byte[] compressed, string password)
    {
        var vector = RandomNumberGenerator.GetBytes(16);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), vector, 100, HashAlgorithmName.SHA1, 16);
        using var aes = Aes.Create();
        aes.Key = key;
        return [.. vector, .. aes.EncryptCbc(compressed, vector, PaddingMode.PKCS7)];
    }
}

using System.Globalization;
using System.Text;
using Storyloom.Saves;

namespace Storyloom.Bench;

/// <summary>A save file of many small keyed records, written in one pass (a store adding them one save at a time would take as long as what is measured).</summary>
internal static class ManyKeysSaveFile
{
    public static void Write(string path, int keys, string deviceId)
    {
        var content = new StringBuilder("{");
        for (var k = 0; k < keys; k++)
        {
            content.Append(k == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"\"episode-1-{k}\":{{\"idCurrentPassage\":\"p{k}\"}}");
        }

        content.Append('}');
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        using var encrypting = SaveFileCipher.OpenEncrypting(file, SaveFileCipher.PasswordBytes(deviceId));
        encrypting.Write(Encoding.UTF8.GetBytes(content.ToString()));
    }
}

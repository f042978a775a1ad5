namespace Storyloom.Saves;

/// <summary>
/// A save file that cannot be decrypted, decompressed or decoded: written on another device (with
/// another password), truncated, damaged, or hostile. Every such failure is this kind; the one a wrong
/// device id causes is told apart as <see cref="SaveFileWrongDeviceIdException"/>.
/// </summary>
public class SaveFileCorruptException : SaveFileException
{
    public SaveFileCorruptException(string relativePath, string problem, Exception? inner = null)
        : base(relativePath, $"save file {relativePath} cannot be read: {problem}", inner)
    {
    }
}

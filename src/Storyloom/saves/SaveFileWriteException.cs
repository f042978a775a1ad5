namespace Storyloom.Saves;

/// <summary>
/// A write or a deletion that did not happen. The file is left exactly as it was before the call,
/// and no temporary file is left behind.
/// </summary>
public sealed class SaveFileWriteException : SaveFileException
{
    public SaveFileWriteException(string relativePath, string problem, Exception? inner = null)
        : base(relativePath, $"save file {relativePath} was not written: {problem}", inner)
    {
    }
}

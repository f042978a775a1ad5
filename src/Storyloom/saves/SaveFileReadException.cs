namespace Storyloom.Saves;

/// <summary>The file system refused to let a save file be read (permissions, a folder in its place, I/O error).</summary>
public sealed class SaveFileReadException : SaveFileException
{
    public SaveFileReadException(string relativePath, Exception inner)
        : base(relativePath, $"save file {relativePath} cannot be opened: {inner.Message}", inner)
    {
    }
}

namespace Storyloom.Saves;

/// <summary>A read asked for a save file that does not exist.</summary>
public sealed class SaveFileNotFoundException : SaveFileException
{
    public SaveFileNotFoundException(string relativePath, Exception? inner = null)
        : base(relativePath, $"save file {relativePath} does not exist", inner)
    {
    }
}

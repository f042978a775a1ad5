namespace Storyloom.Saves;

/// <summary>A relative path that would leave the save folder or is not a plain relative path.</summary>
public sealed class SavePathException : SaveFileException
{
    public SavePathException(string relativePath, string problem)
        : base(relativePath, $"\"{relativePath}\" is not a valid save file path: {problem}")
    {
    }
}

namespace Storyloom.Saves;

/// <summary>
/// Any failure of the save-file facility. The save store catches this one type, logs its message
/// and carries on, so every message names the file and what failed, and never holds the password.
/// </summary>
public abstract class SaveFileException : Exception
{
    protected SaveFileException(string relativePath, string message, Exception? inner = null)
        : base(message, inner)
    {
        RelativePath = relativePath;
    }

    /// <summary>The save file concerned, as the caller named it.</summary>
    public string RelativePath { get; }
}

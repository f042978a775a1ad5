namespace Storyloom.Saves;

/// <summary>A read asked for a key that the save file does not hold.</summary>
public sealed class SaveKeyNotFoundException : SaveFileException
{
    public SaveKeyNotFoundException(string relativePath, string key)
        : base(relativePath, $"save file {relativePath} holds no key \"{key}\"")
    {
        Key = key;
    }

    public string Key { get; }
}

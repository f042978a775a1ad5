namespace Storyloom.Authoring;

/// <summary>A translation file that cannot be used: the file and what is wrong with it.</summary>
public sealed class TranslationFileException(string file, string reason) : Exception($"{file}: {reason}")
{
    public string File { get; } = file;
}

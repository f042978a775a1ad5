namespace Storyloom.Engine.Text;

/// <summary>A font file that cannot be read or is not a TrueType font.</summary>
public sealed class FontLoadException(string path, string reason) : Exception($"cannot load the font {path}: {reason}")
{
    public string FontPath { get; } = path;
}

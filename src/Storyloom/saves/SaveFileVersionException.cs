namespace Storyloom.Saves;

/// <summary>A save file written by a newer version of the app, in a format this one does not know.</summary>
public sealed class SaveFileVersionException : SaveFileException
{
    public SaveFileVersionException(string relativePath, int fileVersion, int supportedVersion)
        : base(relativePath, $"save file {relativePath} has format version {fileVersion}; this version of Storyloom reads format versions up to {supportedVersion}")
    {
        FileVersion = fileVersion;
        SupportedVersion = supportedVersion;
    }

    public int FileVersion { get; }

    public int SupportedVersion { get; }
}

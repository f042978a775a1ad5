namespace Storyloom.Saves;

/// <summary>One save file found by a listing.</summary>
/// <param name="RelativePath">The path relative to the save root, with forward slashes ("sgv/user.sgv").</param>
/// <param name="Length">The size of the file in bytes.</param>
/// <param name="LastWriteTimeUtc">When the file was last written.</param>
public sealed record SaveFileInfo(string RelativePath, long Length, DateTime LastWriteTimeUtc)
{
    public string Name => Path.GetFileName(RelativePath);
}

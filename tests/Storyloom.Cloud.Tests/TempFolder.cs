namespace Storyloom.Cloud.Tests;

/// <summary>A fresh folder under the system's temp folder, removed at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("storyloom-cloud-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A pooled SQLite handle may still hold the file for a moment; the temp folder is the system's to clean.
        }
    }
}

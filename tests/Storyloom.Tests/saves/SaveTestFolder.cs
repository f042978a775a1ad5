using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

/// <summary>A fresh data folder with a store on it, removed when the test ends.</summary>
internal sealed class SaveTestFolder : IDisposable
{
    public const string Password = "device-under-test";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-saves-");

    public SaveTestFolder()
    {
        Store = new SaveFileStore(Root, Password);
    }

    public string Root => _folder.FullName;

    public SaveFileStore Store { get; }

    public string Full(string relativePath) => Path.Combine(Root, relativePath);

    /// <summary>Every file under the data folder, relative and sorted, to see what a call left behind.</summary>
    public string[] Files() =>
        [.. Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal)];

    public void Dispose() => _folder.Delete(recursive: true);
}

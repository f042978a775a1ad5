namespace Storyloom.Authoring;

/// <summary>
/// The files of the content folders, by their path inside the folder with '/' separators. Looked up
/// with exact case, as on the machines readers play on, whatever the author's file system does.
/// </summary>
internal sealed class PictureIndex
{
    private readonly List<HashSet<string>> _folders = [];

    /// <param name="folders">Looked up in order; a folder that does not exist has no files.</param>
    public PictureIndex(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            var files = new HashSet<string>(StringComparer.Ordinal);
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    files.Add(Path.GetRelativePath(folder, file).Replace('\\', '/'));
                }
            }

            _folders.Add(files);
        }
    }

    public bool Has(string name) => _folders.Any(f => f.Contains(name));
}

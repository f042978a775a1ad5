namespace Storyloom.Tests;

/// <summary>Files of the repository the tests hold the code to: the guides, the schema, the examples.</summary>
internal static class Repository
{
    /// <summary>The repository's root folder, found upwards from the test's own.</summary>
    public static string Root { get; } = Find();

    public static string File(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(folder.FullName, "Storyloom.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}

namespace Storyloom.Cloud.Saves;

/// <summary>The database file is not a database or its pages are damaged; the server will not start on it.</summary>
public sealed class DatabaseDamagedException(string path, string found, Exception inner)
    : Exception($"{path} is damaged ({found}). Stop every server on it, move the file aside (with its -wal and -shm files) and restore the last backup in its place (docs/server.md, \"Backup and restore\"), or start on an empty folder", inner)
{
    /// <summary>The damaged file.</summary>
    public string Path { get; } = path;
}

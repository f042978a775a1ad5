using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Platform;

/// <summary>
/// Keeps the data folder to its user. The saves are encrypted under the device id, which another
/// account on the machine can work out, so on Unix the folder is 0700 and its files 0600. On Windows
/// the per-user application data folder already keeps other accounts out, and nothing is changed.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersBits =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    // The save folder holds a few files; a bound keeps a folder pointed at something huge by
    // mistake from costing the start-up.
    private const int MaxEntries = 10_000;

    /// <summary>Creates <paramref name="folder"/> and any missing parents, new ones open to the user alone.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, FolderMode);
        }
    }

    /// <summary>Options for a file created open to the user alone.</summary>
    public static FileStreamOptions CreateOptions(FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>Takes the group's and others' rights off one file or folder; false when that could not be done.</summary>
    public static bool Restrict(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || !(info.Exists || Directory.Exists(path)))
            {
                // A link is left alone: changing its mode would change what it points at.
                return true;
            }

            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersBits) != 0)
            {
                File.SetUnixFileMode(path, mode & ~OthersBits);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Takes the group's and others' rights off <paramref name="folder"/> and, when asked, off the files
    /// directly in it, as an older version or another tool left them. Folders below are not walked:
    /// a data folder pointed somewhere by mistake must not have a whole tree changed, and a folder
    /// closed to others already closes everything beneath it. What cannot be changed is named once in
    /// a warning; nothing fails.
    /// </summary>
    public static void RestrictFolder(string folder, bool files)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder))
        {
            return;
        }

        var failed = Restrict(folder) ? 0 : 1;
        if (files)
        {
            try
            {
                var options = new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
                foreach (var file in Directory.EnumerateFiles(folder, "*", options).Take(MaxEntries))
                {
                    failed += Restrict(file) ? 0 : 1;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed++;
            }
        }

        if (failed > 0)
        {
            Log.Warning($"DATA: {failed} entries of {folder} could not be made private to this user; other accounts may read them");
        }
    }
}

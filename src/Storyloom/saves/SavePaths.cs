using System.Globalization;

namespace Storyloom.Saves;

/// <summary>
/// The save files and keys the app uses, and the check every relative path passes before it reaches
/// the file system. Only decimal ids from the records ever become part of a path.
/// </summary>
public static class SavePaths
{
    /// <summary>The folder of the save files, relative to the data folder.</summary>
    public const string Folder = "sgv/";

    /// <summary>The folder of the reader's own files beside the saves (rewind histories, seen passages), which no other client reads.</summary>
    public const string ReaderFolder = "reader/";

    public const string Extension = ".sgv";

    /// <summary>What follows a save file's name in the copy kept of it before it was written afresh.</summary>
    public const string AsideInfix = ".unreadable-";

    public const string User = Folder + "user" + Extension;

    public const string UserKey = "user";

    public static string Serie(int idSerie) => Folder + SerieKey(idSerie) + Extension;

    public static string SerieKey(int idSerie) => "serie-" + Id(idSerie);

    public static string EpisodeKey(int idSerie, int idEpisode) => "episode-" + Id(idSerie) + "-" + Id(idEpisode);

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The full path of <paramref name="relativePath"/> under <paramref name="root"/> (a full path).
    /// Rooted paths, drive letters, "." and ".." segments, empty segments and anything that would
    /// resolve outside the root are refused; a trailing slash is allowed only for a folder.
    /// </summary>
    internal static string Resolve(string root, string relativePath, bool folder = false)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            throw new SavePathException(relativePath ?? "", "it is empty");
        }

        if (Path.IsPathRooted(relativePath) || relativePath[0] is '/' or '\\')
        {
            throw new SavePathException(relativePath, "it is rooted; save paths are relative to the data folder");
        }

        foreach (var c in relativePath)
        {
            // ':' would name a drive or an alternate data stream on Windows.
            if (char.IsControl(c) || c is ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                throw new SavePathException(relativePath, $"it contains the character U+{(int)c:X4}");
            }
        }

        var segments = relativePath.Split('/', '\\');
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            var last = i == segments.Length - 1;
            if (segment == "..")
            {
                throw new SavePathException(relativePath, "it has a \"..\" segment");
            }

            if (segment == "." || (segment.Length == 0 && !(last && folder)))
            {
                throw new SavePathException(relativePath, "it has an empty or \".\" segment");
            }
        }

        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(rootWithSeparator, comparison) || full.Length == rootWithSeparator.Length)
        {
            throw new SavePathException(relativePath, "it resolves outside the save folder");
        }

        return full;
    }
}

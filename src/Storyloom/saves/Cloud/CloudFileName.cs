namespace Storyloom.Saves.Cloud;

/// <summary>Which names the cloud client sends, and which names a listing may turn into local paths.</summary>
public static class CloudFileName
{
    /// <summary>The longest name the server stores; a listing is bounded by it too.</summary>
    public const int MaxLength = 128;

    /// <summary>Only names ending in ".sgv" are ever sent.</summary>
    public static bool IsSendable(string? name) => !string.IsNullOrEmpty(name) && name.EndsWith(SavePaths.Extension, StringComparison.Ordinal);

    /// <summary>
    /// A listed name becomes a local path only as "sgv/" + one file name of letters, digits, '-', '_'
    /// and '.' + ".sgv" without "..": a server must never be able to write outside the save folder.
    /// </summary>
    public static bool IsSafeListed(string? name)
    {
        if (name is null || name.Length > MaxLength || name.Length <= SavePaths.Folder.Length + SavePaths.Extension.Length
            || !name.StartsWith(SavePaths.Folder, StringComparison.Ordinal) || !name.EndsWith(SavePaths.Extension, StringComparison.Ordinal)
            || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name.AsSpan(SavePaths.Folder.Length))
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}

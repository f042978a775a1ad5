namespace Storyloom.Cloud.Saves;

/// <summary>
/// The only file names the server stores: "sgv/" + one file name of letters, digits, '-', '_' and '.'
/// + ".sgv", without "..", at most <see cref="MaxLength"/> characters. Anything else never reaches a store.
/// </summary>
public static class SaveName
{
    public const int MaxLength = 128;

    private const string Folder = "sgv/";
    private const string Extension = ".sgv";

    public static bool IsValid(string? name)
    {
        if (name is null || name.Length > MaxLength || name.Length <= Folder.Length + Extension.Length
            || !name.StartsWith(Folder, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)
            || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name.AsSpan(Folder.Length))
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}

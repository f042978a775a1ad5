using System.Globalization;

namespace Storyloom;

/// <summary>
/// The names the files of a series go by in its content folder. Every reader of a series (the
/// episode screen, the scene arguments, lint, the explorer, the tests) names its files here.
/// </summary>
public static class SeriesLayout
{
    /// <summary>The extension of an episode file on the disk; a packaged resource is named without it.</summary>
    public const string EpisodeExtension = ".xml";

    /// <summary>A listing pattern that finds every episode file of a folder, and some other files: check each with <see cref="TryParseEpisodeFile"/>.</summary>
    public const string EpisodeFilePattern = "E*-zov*" + EpisodeExtension;

    private const string Prefix = "E";
    private const string Suffix = "-zov";
    private const string EnglishSuffix = ".en";

    /// <summary>The number in an episode's file name: its rank in the series, counted from 1.</summary>
    public static int NumberOfRank(int episodeRank) => episodeRank + 1;

    /// <summary>The episode resource of episode <paramref name="number"/>: "E3-zov.en" in English, "E3-zov" otherwise.</summary>
    public static string EpisodeResource(int number, string? language) =>
        Prefix + number.ToString(CultureInfo.InvariantCulture) + Suffix + (language == "en" ? EnglishSuffix : "");

    /// <summary>The file name of episode <paramref name="number"/>'s text: "E3-zov.en.xml" in English, "E3-zov.xml" otherwise.</summary>
    public static string EpisodeFile(int number, string? language) => EpisodeResource(number, language) + EpisodeExtension;

    /// <summary>The translation file of episode <paramref name="number"/> into <paramref name="language"/>, beside its episode files: "E3-zov.en.xlf".</summary>
    public static string TranslationFile(int number, string language) => EpisodeResource(number, language) + TranslationExtension;

    /// <summary>The extension of a translation file (XLIFF 2.0).</summary>
    public const string TranslationExtension = ".xlf";

    /// <summary>
    /// Reads the episode number (from 1) and the language ("fr" or "en") out of an episode file
    /// name; false for any other name, including "E01-zov.xml", which no episode is read from.
    /// </summary>
    public static bool TryParseEpisodeFile(string fileName, out int number, out string language)
    {
        number = 0;
        language = fileName.EndsWith(EnglishSuffix + EpisodeExtension, StringComparison.Ordinal) ? "en" : "fr";
        var tail = Suffix + (language == "en" ? EnglishSuffix : "") + EpisodeExtension;
        if (!fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(tail, StringComparison.Ordinal) || fileName.Length <= Prefix.Length + tail.Length)
        {
            return false;
        }

        // The round trip refuses the other spellings of a number ("E01"), which no episode is read from.
        return int.TryParse(fileName.AsSpan(Prefix.Length, fileName.Length - Prefix.Length - tail.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number)
            && number > 0
            && EpisodeFile(number, language) == fileName;
    }
}

using System.Globalization;
using Storyloom.Engine;
using Storyloom.Shell;

namespace Storyloom.Saves.Browser;

/// <summary>
/// The save browser's words and dates in the reader's language: the saved user's, else the system's
/// choice, as the lobby makes it. Dates follow the reader's own regional format when it is of that
/// language, else the language's usual one, never a format of another language.
/// </summary>
internal sealed class SaveBrowserTexts
{
    /// <summary>The section of the localisation table holding the browser's texts.</summary>
    public const string Section = "saves";

    private readonly string _language;

    public SaveBrowserTexts(string language, CultureInfo culture)
    {
        _language = language;
        Culture = culture;
    }

    /// <summary>The culture dates are written in.</summary>
    public CultureInfo Culture { get; }

    /// <summary>The text at <paramref name="key"/>; empty when the table lacks it.</summary>
    public string this[string key] => Localisation.Text(_language, Section, key);

    public static SaveBrowserTexts For(World world)
    {
        Localisation.EnsureLoaded(world.Resources);
        var language = Variables.user?.language is { Length: > 0 } saved ? saved : Localisation.SystemChoice(world.Device.SystemLanguage);
        return new SaveBrowserTexts(language, ReaderCulture(language, CultureInfo.CurrentCulture));
    }

    /// <summary><paramref name="current"/> when it speaks <paramref name="language"/> (it carries the reader's regional habits), else the language's own culture.</summary>
    public static CultureInfo ReaderCulture(string language, CultureInfo current) =>
        string.Equals(current.TwoLetterISOLanguageName, language, StringComparison.OrdinalIgnoreCase) ? current : CultureInfo.GetCultureInfo(language);

    /// <summary>A cloud time in the default date-and-time form of <see cref="Culture"/>.</summary>
    public string Time(DateTime time) => time.ToString(Culture);

    /// <summary>The text at <paramref name="key"/> with <paramref name="value"/> in its place holder.</summary>
    public string Format(string key, string value) => this[key].Replace("{0}", value, StringComparison.Ordinal);
}

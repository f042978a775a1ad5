/*
 * Warns of three slips in a text: a plain space before high punctuation, a straight apostrophe and
 * guillemets without a no-break space. Check strips the markup, then runs each test on what is
 * left. One call adds at most one warning per slip, at the position the caller gives.
 */
using System.Text.RegularExpressions;

namespace Storyloom.Authoring;

/// <summary>The French typography the shipped texts keep: no-break spaces before high punctuation and inside « », curly apostrophes.</summary>
internal static partial class FrenchTypography
{
    public static void Check(string file, string passage, string text, (int, int) at, LintReport report)
    {
        // Quotes, colons and question marks inside tags or ${{ }} code are not prose and must not
        // raise warnings.
        var plain = Markup().Replace(text, "");
        if (SpaceBeforePunctuation().Match(plain) is { Success: true } space)
        {
            report.Warning(file, at, LintRules.FrenchTypography, passage,
                $"a plain space stands before \"{space.Value.Trim()}\": French puts a narrow no-break space (U+202F) before ; ! ? and a no-break space (U+00A0) before :");
        }

        if (plain.Contains('\''))
        {
            report.Warning(file, at, LintRules.FrenchTypography, passage, "a straight apostrophe: French texts use ’");
        }

        if (BareGuillemet().IsMatch(plain))
        {
            report.Warning(file, at, LintRules.FrenchTypography, passage, "« and » need a no-break space inside");
        }
    }

    [GeneratedRegex(@"<[^>]*>|\$\{\{.*?\}\}")]
    private static partial Regex Markup();

    [GeneratedRegex(" [;:!?]")]
    private static partial Regex SpaceBeforePunctuation();

    [GeneratedRegex("«(?![\u00a0\u202f])|(?<![\u00a0\u202f])»")]
    private static partial Regex BareGuillemet();
}

/*
 * Checks that translations survive the trip from episode XML to an XLIFF file and back, and that a
 * unit's state follows changes of its source text. One theory runs over the packaged French and
 * English episodes: export, write, read, import, compare. The other test chains several exports of
 * a small episode, handing each the file before it as the previous one, because that is where the
 * earlier hash and state come from.
 */
using Storyloom.Authoring;
using Storyloom.Logic;

namespace Storyloom.Tests.Authoring;

public class TranslationRoundTripTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// A file that does not parse or is not French becomes 0 and is filtered out, so each number
    /// comes once, from its French file.
    /// </summary>
    public static TheoryData<int> Numbers() => [.. Directory.EnumerateFiles(Content, SeriesLayout.EpisodeFilePattern)
        .Select(f => SeriesLayout.TryParseEpisodeFile(Path.GetFileName(f), out var n, out var l) && l == "fr" ? n : 0).Where(n => n > 0).Order()];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void An_export_then_an_import_with_no_edit_gives_back_the_shipped_english_episode(int number)
    {
        var french = File.ReadAllText(Path.Combine(Content, SeriesLayout.EpisodeFile(number, "fr")));
        var english = File.ReadAllText(Path.Combine(Content, SeriesLayout.EpisodeFile(number, "en")));

        var exported = Translations.Export(SeriesLayout.EpisodeFile(number, "fr"), french, "fr", "en", english, previous: null);
        var file = XliffFile.Read("E.xlf", exported.Write());
        var imported = Translations.Import(file, french, out var problems);

        Assert.Empty(problems);
        Assert.All(file.Units, u => Assert.Equal(TranslationState.Translated, u.State));
        // Both sides are parsed and serialised before they are compared, so differences in XML
        // layout do not count, only differences in the episode that is read.
        Assert.Equal(Read(english), Read(imported));
    }

    [Fact]
    public void A_translation_confirmed_after_its_source_changed_is_current_again_and_one_left_alone_stays_to_review()
    {
        var french = Episode("Bonjour.", "Partir.");
        var english = Episode("Hello.", "Leave.");
        var first = XliffFile.Read("E.xlf", Translations.Export("E9.xml", french, "fr", "en", english, null).Write());
        var changed = Episode("Bonsoir.", "Partir.");

        // Only the text of start/t1 differs from the first export. Its unit turns to NeedsReview
        // but keeps the hash of the old source, while the untouched choice stays Translated.
        var second = XliffFile.Read("E.xlf", Translations.Export("E9.xml", changed, "fr", "en", english, first).Write());
        var left = XliffFile.Read("E.xlf", Translations.Export("E9.xml", changed, "fr", "en", english, second).Write());
        // Stands for a translator's edit: all units are marked Translated and start/t1 gets a new
        // target. The copied units keep their old source hash, and the next export must still
        // accept the confirmation.
        var confirmed = new XliffFile
        {
            SourceLanguage = "fr",
            TargetLanguage = "en",
            Original = "E9.xml",
            Units = [.. second.Units.Select(u => u with { State = TranslationState.Translated, Target = u.Id == "start/t1" ? "Good evening." : u.Target })],
        };
        var third = Translations.Export("E9.xml", changed, "fr", "en", Translations.Import(confirmed, changed, out _), confirmed);

        Assert.Equal([TranslationState.NeedsReview, TranslationState.Translated], second.Units.Select(u => u.State));
        Assert.Equal(first.Units[0].SourceHash, second.Units[0].SourceHash);
        Assert.Equal(TranslationState.NeedsReview, left.Units[0].State);
        Assert.Equal(["start/t1"], Translations.StaleUnits(second, changed).Select(s => s.Id));
        Assert.Equal([TranslationState.Translated, TranslationState.Translated], third.Units.Select(u => u.State));
        Assert.Equal("Good evening.", third.Units[0].Target);
    }

    private static string Episode(string text, string choice) => $"""
        <episode><passage id="start" type="narration"><format height="1920"/><next>ask</next><background/><textes><t><text>{text}</text><margin top="0" bottom="0" left="0" right="0"/><padding top="0" bottom="0" left="0" right="0"/></t></textes></passage>
        <passage id="ask" type="choice"><format height="600"/><choices><choice><format height="150"/><entities/><background/><margin top="0" bottom="0" left="0" right="0"/><text>{choice}</text><target>end</target></choice></choices></passage>
        <passage id="end" type="end"/></episode>
        """;

    /// <summary>
    /// Reduces an episode to JSON, with nothing carried over from another episode, so that two of
    /// them can be compared as strings.
    /// </summary>
    private static string Read(string xml)
    {
        var episode = new Episode();
        new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(xml, episode);
        return StoryJson.Serialize(episode);
    }
}

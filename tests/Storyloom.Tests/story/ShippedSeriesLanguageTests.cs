/*
 * Holds the shipped French and English episode files against each other and checks where speaker
 * names appear. Episodes takes the numbers to test from the series description, and Read parses
 * each file with the real reader. Shape turns a passage into one line of text that must be equal
 * in both languages, while FirstLine finds what a player would see as a name line.
 */
using System.Text.Json.Nodes;
using Storyloom.Engine.Text;
using Storyloom.Logic;
using Storyloom.Player;

namespace Storyloom.Tests.Story;

/// <summary>
/// The French and English files of an episode are one story: a save made in one language goes on
/// in the other, and the statistics of a panel are shared, so both must have the same passages,
/// choices and conditions in the same order. And a speaker's name is shown once, on the tab.
/// </summary>
[Collection(AppStateCollection.Name)]
public class ShippedSeriesLanguageTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    public static TheoryData<int> Episodes()
    {
        var data = new TheoryData<int>();
        var description = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "jsonSerieDescription.json")))!;
        // The description counts from 0 and the file names from 1, so number 0 leads to the files
        // of E1.
        foreach (var rank in description["seasons"]!.AsArray().SelectMany(s => s!["episodes"]!.AsArray()).Select(e => e!["number"]!.GetValue<int>()).Order())
        {
            data.Add(rank + 1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Episodes))]
    public void French_and_English_tell_the_same_story_passage_by_passage(int number)
    {
        var french = Read(SeriesLayout.EpisodeFile(number, "fr"));
        var english = Read(SeriesLayout.EpisodeFile(number, "en"));

        // Comparing the ids first makes the lookup of each French id in the English passages
        // certain to succeed, and reports a missing passage clearly.
        Assert.Equal(french.Keys.Order(StringComparer.Ordinal), english.Keys.Order(StringComparer.Ordinal));
        foreach (var (id, passage) in french)
        {
            Assert.True(Shape(passage) == Shape(english[id]), $"E{number}, {id}: the French and English passages differ\n  fr: {Shape(passage)}\n  en: {Shape(english[id])}");
        }
    }

    [Theory]
    [MemberData(nameof(Episodes))]
    public void A_speaker_s_name_is_shown_once_on_the_dialog_box_tab(int number)
    {
        foreach (var file in new[] { SeriesLayout.EpisodeFile(number, "fr"), SeriesLayout.EpisodeFile(number, "en") })
        {
            var passages = Read(file);
            // Names are gathered over the whole file, so a line naming another speaker is found
            // too. Empty names are left out; otherwise a text with a blank first line would count
            // as a name.
            var speakers = passages.Values.SelectMany(p => p.L_Textes).Select(t => t.speaker).Where(s => s.Length > 0).ToHashSet(StringComparer.OrdinalIgnoreCase);
            foreach (var (id, passage) in passages)
            {
                foreach (var text in passage.L_Textes)
                {
                    if (text.speaker.Length > 0)
                    {
                        // Only the dialog box has a tab to write the name on.
                        Assert.True(text.background == "ui/dialog_box.png", $"{file}, {id}: {text.speaker} speaks on {text.background}, which has no name tab");
                        // Removes the name line the way the game does before display, so only a
                        // name that would still be visible under the tab fails.
                        var shown = Manager_Episode.WithoutNameLine(text.text, text.speaker);
                        Assert.False(speakers.Contains(FirstLine(shown)), $"{file}, {id}: the box repeats a name under the tab: \"{text.text}\"");
                    }
                    else
                    {
                        Assert.False(speakers.Contains(FirstLine(text.text)), $"{file}, {id}: a name line stands in a text with no speaker: \"{text.text}\"");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Cuts at the earliest break of any spelling, or keeps the whole text if there is none:
    /// "Jo&lt;br&gt;Hello" gives "Jo". Markup is removed after the cut, since the breaks are markup
    /// themselves and would be gone.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.Length;
        foreach (var stop in new[] { "<br>", "<br/>", "<br />", "\n" })
        {
            var at = text.IndexOf(stop, StringComparison.OrdinalIgnoreCase);
            if (at >= 0 && at < end)
            {
                end = at;
            }
        }

        return RichTextParser.PlainText(text[..end]).Trim();
    }

    // What a reader's way through the passage depends on, and what the screen shows besides words.
    private static string Shape(Passage p)
    {
        // The label of a choice is left out, as it is translated. Target and conditions stay, in
        // list order, so two swapped choices count as a difference.
        var choices = p.L_Choice.Select(c => $"{c.target}[{string.Join(" & ", c.conditions.Select(k => k.expression))}]");
        // A branch without an expression is the fallback and is written as "else".
        var branches = p.L_Condition.Select(c => $"{c.expression ?? "else"}->{c.target}");
        var texts = p.L_Textes.Select(t => $"{t.background}/{t.speaker}");
        var entities = p.L_Entities.Select(e => e.sprite);
        return $"{p.type} -> {p.idNext} ({p.transitionNext}, {p.slotHeight}) bg {p.background.name} | choices {string.Join(", ", choices)} | branches {string.Join(", ", branches)} | "
            + $"sets {string.Join("; ", p.L_SetVariable)} | texts {string.Join(", ", texts)} | entities {string.Join(", ", entities)}";
    }

    /// <summary>
    /// Uses a new StoryLogic and Episode for each file, so nothing read in one language can reach
    /// the other.
    /// </summary>
    private static Dictionary<string, Passage> Read(string file)
    {
        var episode = new Episode();
        new EpisodeReader(new StoryLogic()).ReadEpisode(File.ReadAllText(Path.Combine(Content, file)), episode, file);
        return episode.D_Passage.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }
}

using System.Text.Json.Nodes;
using Storyloom.Logic;

namespace Storyloom.Tests.Story;

/// <summary>
/// Rules the packaged series keeps so that what a reader sees is true: the choice panel reads a
/// share by the button's place among the offered choices, so the order of choices in the files is
/// part of what the statistics mean.
/// </summary>
[Collection(AppStateCollection.Name)]
public class ShippedSeriesTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Every episode file of the packaged series in both languages, with its statistics number.</summary>
    public static TheoryData<string, int> EpisodeFiles()
    {
        var data = new TheoryData<string, int>();
        var description = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "jsonSerieDescription.json")))!;
        var ranks = description["seasons"]!.AsArray().SelectMany(s => s!["episodes"]!.AsArray()).Select(e => e!["number"]!.GetValue<int>()).Order();
        foreach (var rank in ranks)
        {
            data.Add(SeriesLayout.EpisodeFile(rank + 1, "fr"), rank + 1);
            data.Add(SeriesLayout.EpisodeFile(rank + 1, "en"), rank + 1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EpisodeFiles))]
    public void Hiding_a_locked_choice_never_moves_another_choice_to_a_new_place(string file, int _)
    {
        foreach (var (id, passage) in ChoicePassages(file))
        {
            var locked = new List<HashSet<string>>();
            foreach (var choice in passage.L_Choice)
            {
                var locks = choice.conditions.Select(c => c.expression ?? "").ToHashSet(StringComparer.Ordinal);
                if (locks.Count == 0)
                {
                    Assert.True(locked.Count == 0, $"{file}, {id}: \"{choice.text}\" is always offered but follows a choice that can be locked");
                    continue;
                }

                // A second lockable choice may follow only when it is never offered without the first.
                foreach (var earlier in locked)
                {
                    Assert.True(earlier.IsSubsetOf(locks), $"{file}, {id}: \"{choice.text}\" can be offered while an earlier choice is hidden");
                }

                locked.Add(locks);
            }
        }
    }

    [Theory]
    [MemberData(nameof(EpisodeFiles))]
    public void Every_choice_panel_has_one_share_per_choice_and_the_shares_make_a_whole(string file, int statistics)
    {
        var shares = JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Choices", "json", $"{statistics}.json")))!.AsObject();
        var panels = ChoicePassages(file).ToList();

        Assert.Equal(panels.Select(p => p.Id).Order(StringComparer.Ordinal), shares.Select(s => s.Key).Order(StringComparer.Ordinal));
        foreach (var (id, passage) in panels)
        {
            var values = shares[id]!.AsArray().Select(v => v!.GetValue<double>()).ToList();
            Assert.True(values.Count == passage.L_Choice.Count, $"{file}, {id}: {values.Count} shares for {passage.L_Choice.Count} choices");
            Assert.InRange(values.Sum(), 0.98, 1.02);
        }
    }

    private static IEnumerable<(string Id, Passage Passage)> ChoicePassages(string file)
    {
        var episode = new Episode();
        new EpisodeReader(new StoryLogic()).ReadEpisode(File.ReadAllText(Path.Combine(Content, file)), episode, file);
        return episode.D_Passage.Where(p => p.Value.type == Variables.PassageType.Choice).Select(p => (p.Key, p.Value));
    }
}

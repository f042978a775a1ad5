using System.Text.Json.Nodes;
using Storyloom.Authoring;
using Storyloom.Saves;
using Storyloom.Shell;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Authoring;

/// <summary>
/// `back` in the play command's choice list, on a shipped episode with saves: a rewind then another
/// pick must leave exactly the save records of a reader who picked that one in the first place, also
/// when the rewind comes after the app was closed and opened again.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class RewindPlayTests : IDisposable
{
    private const string DeviceId = "rewind-test";

    private static readonly string Episode = Path.Combine(Linter.PackagedContent, "E2-zov.xml");

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-rewind-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(new[] { 2, PlayRequest.Back, 1 }, new[] { 1 })]
    [InlineData(new[] { 1, 2, PlayRequest.Back, 1, 2 }, new[] { 1, 1, 2 })]
    [InlineData(new[] { 2, 1, PlayRequest.Back, PlayRequest.Back, 2 }, new[] { 2 })]
    public void A_rewind_then_another_pick_saves_what_a_reader_who_picked_it_first_saves(int[] withBack, int[] straight)
    {
        var rewound = Play("rewound", withBack);
        var read = Play("straight", straight);

        Assert.Equal(Records(read), Records(rewound));
        Assert.Contains(rewound.Lines, l => l["event"]!.GetValue<string>() == "back");
    }

    [Fact]
    public void A_rewind_after_a_restart_of_the_app_goes_back_to_the_choice_made_before_it()
    {
        // Left after the first pick and one tap, as a reader who quits there.
        var before = Play("restarted", [2], maxSteps: PicksAndTapsToTheFirstPanel() + 2);
        Assert.Equal(PlayOutcome.Stopped, before.Outcome);

        var after = Play("restarted", [PlayRequest.Back, 1]);
        Assert.True(after.Outcome == PlayOutcome.Finished, after.Error);
        Assert.Equal("back", after.Lines.First(l => l["event"]!.GetValue<string>() is "back" or "pick")["event"]!.GetValue<string>());
        // Each run of the app lays out its slots from the file's margins, so the passage table's
        // stored-back margins tell what this run showed; the story's own state is what must match.
        Assert.Equal(Records(Play("straight", [1]), withoutLayout: true), Records(after, withoutLayout: true));
    }

    [Fact]
    public void Back_with_no_choice_behind_is_a_bad_choice_list()
    {
        var played = Play("nothing", [PlayRequest.Back]);
        Assert.Equal(PlayOutcome.BadChoice, played.Outcome);
        Assert.Contains("no earlier choice", played.Error, StringComparison.Ordinal);
    }

    private int PicksAndTapsToTheFirstPanel()
    {
        var probe = Play("probe", [], maxSteps: 1_000);
        return probe.Lines.TakeWhile(l => l["event"]!.GetValue<string>() != "choices").Count(l => l["event"]!.GetValue<string>() == "slot");
    }

    private (PlayOutcome Outcome, List<JsonNode> Lines, string Error, string Folder) Play(string name, int[] choices, int maxSteps = 5_000)
    {
        var folder = _folder.CreateSubdirectory(name).FullName;
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["DataDir"] = folder, ["Device:Id"] = DeviceId });
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = PlaySession.Run(new PlayRequest { EpisodeFile = Episode, Choices = choices, MaxSteps = maxSteps, Language = "fr" }, settings, output, error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        return (outcome, lines, error.ToString(), folder);
    }

    /// <summary>The user, series and episode records as saved, as JSON texts.</summary>
    private static List<string> Records((PlayOutcome Outcome, List<JsonNode> Lines, string Error, string Folder) played, bool withoutLayout = false)
    {
        Assert.True(played.Outcome == PlayOutcome.Finished, played.Error);
        var store = new SaveFileStore(played.Folder, DeviceId);
        var records = new List<string>();
        foreach (var (file, key) in new[] { (SavePaths.User, SavePaths.UserKey), (SavePaths.Serie(1), SavePaths.SerieKey(1)), (SavePaths.Serie(1), SavePaths.EpisodeKey(1, 1)) })
        {
            Assert.True(store.TryRead(file, key, out var record), $"{key} was not saved");
            if (withoutLayout && record is JsonObject episode && episode["D_Passage"] is JsonObject passages)
            {
                foreach (var (_, passage) in passages)
                {
                    foreach (var text in passage?["L_Textes"]?.AsArray() ?? [])
                    {
                        text?.AsObject().Remove("margin");
                    }
                }
            }

            records.Add(record!.ToJsonString());
        }

        return records;
    }
}

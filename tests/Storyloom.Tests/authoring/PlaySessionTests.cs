/*
 * Runs PlaySession on small episode files in a temporary folder and checks its outcome, its
 * printed JSON events and its error text. Each test passes a PlayRequest to Play, which builds the
 * settings, captures both writers and parses every output line. File must write the shared story
 * before the request runs, so the tests call it while building the request. xUnit creates a new
 * instance for each case, which gives each one its own folder until Dispose deletes it.
 */
using System.Text.Json.Nodes;
using Storyloom.Authoring;
using Storyloom.Shell;
using Storyloom.Tests.Player;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Authoring;

/// <summary>The headless episode driver, run as the tools run it: a file, a list of choices, a step limit.</summary>
[Collection(AppStateCollection.Name)]
public sealed class PlaySessionTests : IDisposable
{
    private static readonly string Story = PlayerXml.Episode(
        PlayerXml.Bare("p1", "c1"),
        PlayerXml.Choice("c1", ("Left", "left", null), ("Right", "right", null)),
        PlayerXml.Variable("left", "e1", "score = 1"),
        PlayerXml.Variable("right", "e1", "score = 2"),
        PlayerXml.End("e1"));

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-authoring-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Choices count from 1. With two on offer, 2 takes Right and reaches the end, 3 matches
    /// nothing and leaves the choices event as the last one, and a limit of one step stops the run
    /// before the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 1000, PlayOutcome.Finished, "end")]
    [InlineData(new[] { 3 }, 1000, PlayOutcome.BadChoice, "choices")]
    [InlineData(new int[0], 1, PlayOutcome.Stopped, "stopped")]
    public void A_played_file_comes_out_as_its_choices_and_step_limit_say(int[] choices, int maxSteps, PlayOutcome expected, string lastEvent)
    {
        var (outcome, lines, error) = Play(new PlayRequest { EpisodeFile = File(), Choices = choices, MaxSteps = maxSteps, Preview = true });

        // Assert.True is used instead of Assert.Equal so that a failure prints the driver's error
        // text.
        Assert.True(outcome == expected, error);
        Assert.Equal(lastEvent, lines[^1]["event"]!.GetValue<string>());
    }

    [Fact]
    public void An_episode_that_never_shows_cannot_start_rather_than_being_stopped_on_its_way()
    {
        var path = Path.Combine(_folder.FullName, "broken.xml");
        // The tag is cut off, so the XML cannot be read and no passage appears; this must count as
        // CannotStart even though a step limit is set.
        System.IO.File.WriteAllText(path, "<episode><passage");

        var (outcome, lines, error) = Play(new PlayRequest { EpisodeFile = path, MaxSteps = 1000 });

        Assert.Equal(PlayOutcome.CannotStart, outcome);
        Assert.DoesNotContain(lines, l => l["event"]!.GetValue<string>() == "stopped");
        Assert.Contains("error: the episode was never shown", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_picked_choice_is_the_one_among_the_offered_ones_and_leads_to_its_target()
    {
        var (outcome, lines, error) = Play(new PlayRequest { EpisodeFile = File(), Choices = [2], Preview = true });

        Assert.True(outcome == PlayOutcome.Finished, error);
        var pick = lines.Single(l => l["event"]!.GetValue<string>() == "pick");
        Assert.Equal((2, "right"), (pick["index"]!.GetValue<int>(), pick["target"]!.GetValue<string>()));
        Assert.Equal(["Left", "Right"], lines.Single(l => l["event"]!.GetValue<string>() == "choices")["choices"]!.AsArray().Select(c => c!.GetValue<string>()));
    }

    /// <summary>
    /// Inside this class the name File means this method, so the framework class has to be written
    /// as System.IO.File.
    /// </summary>
    private string File()
    {
        var path = Path.Combine(_folder.FullName, "story.xml");
        System.IO.File.WriteAllText(path, Story);
        return path;
    }

    private (PlayOutcome Outcome, List<JsonNode> Lines, string Error) Play(PlayRequest request)
    {
        // The data folder lies inside the temporary folder, so whatever a run stores there is
        // deleted with it.
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["DataDir"] = _folder.CreateSubdirectory("data").FullName, ["Device:Id"] = "authoring-test" });
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = PlaySession.Run(request, settings, output, error);
        // Where lines end in "\r\n" the "\r" stays on each piece, which does no harm because JSON
        // allows it as trailing whitespace.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        return (outcome, lines, error.ToString());
    }
}

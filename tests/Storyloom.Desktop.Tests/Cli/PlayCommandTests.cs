/*
 * Plays episodes with the play command and checks the JSON lines it prints, one event a line,
 * along with its exit code, its messages and the save files it leaves. Play runs the command in
 * this process and parses each output line, and the tests then pick out events by their "event"
 * and "id" values. Most of them use the market fixture, while the series test names no file and
 * the last one starts the real executable. Tests that need saves on disk pass a data folder inside
 * the temporary folder, which Dispose deletes.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes in the same collection.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Serves both as the folder of the fixture files and as the --content folder.
    /// </summary>
    private static readonly string Market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-play-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Playing_an_episode_file_prints_each_step_as_a_json_line()
    {
        var (exit, lines, error) = Play(Fixture("market.xml"), "--stats", Fixture("market.stats.json"), "--content", Market, "--choose", "2");

        Assert.True(exit == 0, error);
        // The whole sequence is fixed, saves included, so a save that is added, dropped or moved
        // fails here.
        Assert.Equal(
            ["save", "save", "slot", "save", "slot", "save", "choices", "pick", "slot", "save", "save", "end"],
            lines.Select(l => l["event"]!.GetValue<string>()));
        Assert.Equal("""{"event":"save","kinds":7,"ok":true}""", lines[0].ToJsonString());
        // Some events have no "id", hence the null-conditional access.
        var dialog = lines.First(l => l["id"]?.GetValue<string>() == "m_002");
        Assert.Equal("Dialog", dialog["type"]!.GetValue<string>());
        Assert.Contains("Three of them for 3 coins", dialog["texts"]![0]!.GetValue<string>(), StringComparison.Ordinal);
        var choices = lines.Single(l => l["event"]!.GetValue<string>() == "choices");
        Assert.Equal(["Buy the three loaves.", "Ask Marthe for her secret recipe.", "Thank her and walk on."], choices["choices"]!.AsArray().Select(c => c!.GetValue<string>()));
        var pick = lines.Single(l => l["event"]!.GetValue<string>() == "pick");
        // Picks are counted from 1: index 2 is the second choice listed above, the one about the
        // recipe, and it leads to m_recipe.
        Assert.Equal((2, "m_recipe"), (pick["index"]!.GetValue<int>(), pick["target"]!.GetValue<string>()));
        Assert.Equal("""{"event":"end","id":"m_end","next":null}""", lines[^1].ToJsonString());
    }

    [Fact]
    public void With_a_data_folder_the_saves_are_real_files_and_a_finished_episode_plays_again_from_its_start()
    {
        var data = _folder.CreateSubdirectory("data").FullName;

        var first = Play(Fixture("market.xml"), "--content", Market, "--data-dir", data);
        Assert.True(File.Exists(Path.Combine(data, "sgv", "user.sgv")));
        Assert.True(File.Exists(Path.Combine(data, "sgv", "serie-1.sgv")));
        // The second run finds the first one's saves in the same folder. It must still open on
        // m_001 and not on the end that was reached.
        var second = Play(Fixture("market.xml"), "--content", Market, "--data-dir", data);

        Assert.Equal((0, 0), (first.Exit, second.Exit));
        Assert.Equal("m_001", second.Lines.First(l => l["event"]!.GetValue<string>() == "slot")["id"]!.GetValue<string>());
        Assert.Contains("storyloom.log", Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void Saves_that_fail_show_in_their_events_and_in_the_exit_code()
    {
        var data = _folder.CreateSubdirectory("full").FullName;
        // A file named sgv stands where the save folder has to be, so no save can be written under
        // it. This works on any platform and needs no change of permissions.
        File.WriteAllText(Path.Combine(data, "sgv"), "a file where the save folder should be, as good as a full disk");

        var (exit, lines, error) = Play(Fixture("market.xml"), "--content", Market, "--data-dir", data, "--choose", "2");

        Assert.Equal(ExitCodes.SaveFailed, exit);
        var saves = lines.Where(l => l["event"]!.GetValue<string>() == "save").ToList();
        Assert.NotEmpty(saves);
        Assert.All(saves, s => Assert.False(s["ok"]!.GetValue<bool>()));
        Assert.All(saves, s => Assert.Contains("sgv/", s["reason"]!.GetValue<string>(), StringComparison.Ordinal));
        // A failed save does not stop the play: the episode still reaches its end, and the
        // failures show only in the events, the message and the exit code.
        Assert.Equal("end", lines[^1]["event"]!.GetValue<string>());
        Assert.Contains($"{saves.Count} saves failed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Reaching_the_step_limit_prints_stopped_and_exits_3()
    {
        // The fixture needs more than one step, so the limit is met before the end and "stopped"
        // takes the place of the "end" event.
        var (exit, lines, error) = Play(Fixture("market.xml"), "--max-steps", "1");

        Assert.Equal(3, exit);
        Assert.Equal("""{"event":"stopped"}""", lines[^1].ToJsonString());
        Assert.Contains("stopped:", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases fail for different reasons: 7 is a proper number but the fixture offers three
    /// choices, while "x" and 0 are no choice numbers at all, as counting starts at 1.
    /// </summary>
    [Theory]
    [InlineData("--choose", "7", "choice 7")]
    [InlineData("--choose", "1,x", "--choose takes choice numbers")]
    [InlineData("--choose", "0", "--choose takes choice numbers")]
    [InlineData("--lang", "de", "de")]
    public void A_bad_option_is_a_usage_error(string option, string value, string message)
    {
        var (exit, _, error) = Play(Fixture("market.xml"), option, value);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_passage_restarts_the_episode()
    {
        var file = Path.Combine(_folder.FullName, "broken.xml");
        // The target of the second choice is changed to a passage that does not exist, and
        // --choose 2 then walks into it.
        File.WriteAllText(file, File.ReadAllText(Fixture("market.xml")).Replace("<target>m_recipe</target>", "<target>m_nowhere</target>", StringComparison.Ordinal));

        // The restart would play the episode over again, so the step limit ends the run, which is
        // why the exit code is 3.
        var (exit, lines, _) = Play(file, "--choose", "2", "--max-steps", "6");

        Assert.Equal(3, exit);
        Assert.Contains(lines, l => l.ToJsonString() == """{"event":"restart","missing":"m_nowhere"}""");
        // Once at the start and once after the restart.
        Assert.Equal(2, lines.Count(l => l["id"]?.GetValue<string>() == "m_001"));
    }

    [Fact]
    public void Preview_mode_saves_nothing()
    {
        var (exit, lines, error) = Play(Fixture("market.xml"), "--preview");

        Assert.True(exit == 0, error);
        Assert.DoesNotContain(lines, l => l["event"]!.GetValue<string>() == "save");
        Assert.Equal("end", lines[^1]["event"]!.GetValue<string>());
    }

    [Fact]
    public void A_preview_says_once_which_pictures_it_does_not_show()
    {
        // No --content is given here, and the pictures the episode names are not found.
        var (exit, _, error) = Play(Fixture("market.xml"), "--preview");

        Assert.True(exit == 0, error);
        // There must be no line for each picture, only the one summary, which gives the count and
        // names the first pictures.
        Assert.DoesNotContain("Image ", error, StringComparison.Ordinal);
        var summary = Assert.Single(error.Split('\n'), l => l.Contains("not shown", StringComparison.Ordinal));
        Assert.StartsWith("[warn] 5 pictures were not shown (", summary, StringComparison.Ordinal);
        Assert.Contains("bg/market.png, char/baker.png,", summary, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<episode><passage", "not well-formed")]
    [InlineData("<episode><passage type=\"end\"/></episode>", "has no \"id\" attribute")]
    public void An_episode_file_that_cannot_be_read_fails_with_its_name_and_exit_code_1_before_anything_is_played(string text, string fault)
    {
        var file = Path.Combine(_folder.FullName, "E5-broken.xml");
        File.WriteAllText(file, text);

        var (exit, lines, error) = Play(file);

        Assert.Equal(ExitCodes.Failed, exit);
        // No event is printed, not even the first save: the file is read in full before the play
        // begins.
        Assert.Empty(lines);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: E5-broken.xml, line 1", line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_file_it_plays_the_packaged_series_current_episode_and_moves_on_to_the_next()
    {
        var data = _folder.CreateSubdirectory("series").FullName;

        // The numbers are used up in order, one at each choice the reading comes to.
        var first = Play("--data-dir", data, "--lang", "en", "--choose", "1,1,1,3,1");
        var second = Play("--data-dir", data, "--lang", "en");

        Assert.True(first.Exit == 0, first.Error);
        Assert.Equal("""{"event":"end","id":"e1_end","next":702}""", first.Lines[^1].ToJsonString());
        Assert.True(File.Exists(Path.Combine(data, "sgv", "serie-7.sgv")));
        // The second run names no episode either. It learns from the saves in the shared data
        // folder that the first is finished, and so starts in a passage of the next one.
        Assert.StartsWith("e2_", second.Lines.First(l => l["event"]!.GetValue<string>() == "slot")["id"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_keeps_its_standard_output_for_the_json_lines()
    {
        // Only a real process shows what else might reach standard output, such as log lines,
        // which the string writers of the other tests would not catch.
        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(90), "play", Fixture("market.xml"), "--content", Market, "--choose", "1");

        Assert.True(exit == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("{\"event\":", l, StringComparison.Ordinal));
        Assert.Equal("end", JsonNode.Parse(lines[^1])!["event"]!.GetValue<string>());
    }

    private static string Fixture(string name) => Path.Combine(Market, name);

    /// <summary>
    /// A line that is not JSON makes the parse throw and so fails the test, whatever the test is
    /// about. With no output the list is empty.
    /// </summary>
    private static (int Exit, List<JsonNode> Lines, string Error) Play(params string[] arguments)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(["play", .. arguments], output, error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToList();
        return (exit, lines, error.ToString());
    }
}

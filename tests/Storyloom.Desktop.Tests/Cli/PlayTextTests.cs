/*
 * Starts the real executable with a prepared standard input and checks the transcript it prints.
 * The input holds the reader's answers one a line: an empty line goes on, a number picks a choice,
 * b goes back and q quits. Read runs the market fixture in preview with its statistics, while
 * other tests call StoryloomProcess directly for the guide's example, the packaged series or a
 * refused option. Repository finds the checkout, because the guide and its example episode are
 * read from the docs folder there.
 */
namespace Storyloom.Desktop.Tests.Cli;

/// <summary>`storyloom play --text`: the episode read in the terminal, driven through standard input.</summary>
public sealed class PlayTextTests
{
    private static readonly string Market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market");
    /// <summary>
    /// The limit for one run of the executable, so that a prompt that waits for ever fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_reader_sees_texts_and_numbered_choices_with_shares_and_the_typed_number_picks()
    {
        // Two slots, a wrong answer, a blank line, the second choice, then Enter to the end.
        var (exit, output, error) = Read("\n\n7\n\n2\n\n\n\n\n");

        Assert.True(exit == 0, error);
        // TrimEnd also takes off the carriage return that Windows leaves after the split.
        var lines = output.Split('\n').Select(l => l.TrimEnd()).ToList();
        Assert.Contains("The market square smells of warm bread and oranges. Under the striped awnings, the stallholders call out their prices to the first customers of the day.", lines);
        Assert.Contains("Marthe", lines);
        Assert.Contains("Good morning! The loaves came out of the oven a minute ago. Three of them for 3 coins, and I will throw in a bun.", lines);
        // The shares come from market.stats.json, and here they add up to 100: 50, 38 and 12.
        Assert.Contains("  1. Buy the three loaves.  50%", lines);
        Assert.Contains("  2. Ask Marthe for her secret recipe.  38%", lines);
        Assert.Contains("  3. Thank her and walk on.  12%", lines);
        // The refused number does not end the reading, and neither does the blank line after it:
        // the prompt waits until 2 is typed.
        Assert.Contains("7 is not one of the choices.", lines);
        Assert.Contains("> Ask Marthe for her secret recipe.", lines);
        Assert.Contains(lines, l => l.StartsWith("My secret?", StringComparison.Ordinal));
        Assert.Equal("END OF THE EPISODE", lines.Last(l => l.Length > 0));

        // Redirected output is plain: no escape codes, no tags.
        Assert.DoesNotContain('\u001b', output);
        Assert.DoesNotContain("<b>", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_authors_guide_transcript_example_reads_down_to_the_dead_end_it_shows()
    {
        var root = Repository();
        var guide = File.ReadAllText(Path.Combine(root, "docs", "authoring.md"));
        // The example is taken from the guide itself, so the guide and the program cannot drift
        // apart unseen. Single fails if the guide has no such line, or a second one.
        var command = guide.Split('\n').Single(l => l.StartsWith("$ printf '", StringComparison.Ordinal));
        // Takes the text between the quotes of the printf command and turns each written \n into a
        // line break, as printf would: \n2\n becomes an empty line and then a 2.
        var input = command["$ printf '".Length..command.IndexOf("' |", StringComparison.Ordinal)].Replace("\\n", "\n", StringComparison.Ordinal);

        var (exit, output, error) = StoryloomProcess.RunWithInput(Timeout, input, "play", "--text", Path.Combine(root, "docs", "examples", "harbour-demo.xml"));

        Assert.True(exit == 0, error);
        var lines = output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0).ToList();
        // The input runs out at the dead end, so its prompt is the last thing printed.
        Assert.Equal(["[Enter] continue, b back to the last choice, q quit", "The wave takes you.", "This path ends here.", "b back to the last choice, q quit:"], lines[^4..]);
        Assert.Contains("[Enter] continue, b back to the last choice, q quit\nThe wave takes you.\n\nThis path ends here.\nb back to the last choice, q quit:", guide, StringComparison.Ordinal);
    }

    [Fact]
    public void B_goes_back_to_the_last_choice_from_a_prompt_and_from_the_dead_end_and_the_other_pick_reads_on_to_the_end()
    {
        // Past the first slot, the rocks, back from the next prompt; the rocks again down to the dead end, back from it, and the other choice to the end.
        var demo = Path.Combine(Repository(), "docs", "examples", "harbour-demo.xml");
        var (exit, output, error) = StoryloomProcess.RunWithInput(Timeout, "\n2\nb\n2\n\nb\n1\n\n\n\n\n", "play", "--text", "--preview", demo);

        Assert.True(exit == 0, error);
        var lines = output.Split('\n').Select(l => l.TrimEnd()).ToList();
        Assert.Equal(2, lines.Count(l => l == "(back to the choice)"));
        // The choices are printed three times: on the first arrival and after each of the two
        // returns.
        Assert.Equal(3, lines.Count(l => l == "  1. Thank Jules.  0%"));
        Assert.Equal(1, lines.Count(l => l == "This path ends here."));
        // The line that starts with "> " repeats the pick, so the last one must be the other
        // choice, made after the second return.
        Assert.Equal("> Thank Jules.", lines.Last(l => l.StartsWith("> ", StringComparison.Ordinal)));
        Assert.Equal("END OF THE EPISODE", lines.Last(l => l.Length > 0));
    }

    [Theory]
    [InlineData("fr", "Jules", "FIN DE L’ÉPISODE", "[Entrée] continuer, q quitter", "Choisissez de 1 à 3, q quitter\u202f:")]
    [InlineData("en", "Jules", "END OF THE EPISODE", "[Enter] continue, q quit", "Choose 1-3, q quit:")]
    public void A_speaker_is_named_once_and_the_end_and_the_prompts_are_said_in_the_readings_language(string language, string speaker, string end, string prompt, string choose)
    {
        // The packaged episodes write the speaker's name at the head of each dialog text as well.
        var data = Directory.CreateTempSubdirectory("storyloom-text-").FullName;
        try
        {
            // 400 pairs of a pick and an empty line are meant to outlast any episode, so the test
            // need not know where the choices fall. What is left over is never read.
            var answers = string.Concat(Enumerable.Repeat("1\n\n", 400));
            var (exit, output, error) = StoryloomProcess.RunWithInput(Timeout, answers, "play", "--text", "--lang", language, "--preview", "--data-dir", data);

            Assert.True(exit == 0, error);
            Assert.Contains(prompt, output, StringComparison.Ordinal);
            Assert.Contains(choose, output, StringComparison.Ordinal);
            // The prompts are taken out, as the input is not echoed and they would otherwise stand
            // among the lines of the story.
            var lines = output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0 && !l.StartsWith(prompt, StringComparison.Ordinal) && !l.StartsWith(choose, StringComparison.Ordinal)).ToList();
            Assert.Contains(speaker, lines);
            // The name stands on a line of its own, and the copy at the head of the dialog text
            // must not show up as a second, indented line.
            Assert.DoesNotContain("  " + speaker, lines);
            Assert.Equal(end, lines[^1]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The cases stop at the first prompt, at the choice after two slots, and with no input at all,
    /// where the end of the input counts as quitting.
    /// </summary>
    [Theory]
    [InlineData("q\n")]
    [InlineData("\n\nq\n")]
    [InlineData("")]
    public void Quitting_or_the_end_of_the_input_stops_the_reading_cleanly(string input)
    {
        var (exit, output, error) = Read(input);

        Assert.True(exit == 0, error);
        Assert.DoesNotContain("END OF THE EPISODE", output, StringComparison.Ordinal);
        // A pick would be repeated after "> ", so its absence shows that none was made for the
        // reader.
        Assert.DoesNotContain("> ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Choices_given_ahead_do_not_go_with_a_reader_who_chooses()
    {
        var (exit, _, error) = StoryloomProcess.RunWithInput(Timeout, "", "play", "--text", Path.Combine(Market, "market.xml"), "--choose", "1");

        Assert.Equal(2, exit);
        Assert.Contains("--choose", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Storyloom.sln. GetDirectoryName gives
    /// null above the root, which ends the loop with an exception when there is no such folder.
    /// </summary>
    private static string Repository()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Storyloom.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("the tests do not run inside the repository");
        }

        return root;
    }

    private static (int Exit, string Output, string Error) Read(string input) =>
        StoryloomProcess.RunWithInput(Timeout, input, "play", "--text", Path.Combine(Market, "market.xml"), "--stats", Path.Combine(Market, "market.stats.json"), "--content", Market, "--preview");
}

/*
 * Checks the read command, which parses an episode file and prints it as JSON, or refuses it with
 * a single error line. Each test writes a file into its own temporary folder, passes the path to
 * Run, and looks into the parsed output or the start of the error. Run calls StoryloomCli.Run in
 * this process with two string writers. Exit code 1 stands for a file that is there but cannot be
 * read, and 2 for one that does not exist. Dispose deletes the folder after each test case.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed class ReadCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-read-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Reading_an_episode_file_prints_the_episode_as_indented_json()
    {
        var file = Write("E1-zov.xml", """
            <?xml version="1.0" encoding="utf-8"?>
            <episode>
              <global><v type="integer" name="score"/></global>
              <passage id="début" type="jump"><next transition="split">fin</next></passage>
              <passage id="fin" type="end"/>
            </episode>
            """);

        var (exit, output, error) = Run("read", file);

        Assert.Equal((0, ""), (exit, error));
        // A line break and two spaces before the key show the indented form. The line endings are
        // made equal first, as they differ between platforms.
        Assert.Contains("\n  \"D_Passage\"", output.ReplaceLineEndings("\n"));
        var episode = JsonNode.Parse(output)!;
        // The file does not mark a first passage: it is the one that comes first in the document.
        // The accented id must also survive as a JSON key.
        Assert.Equal("début", episode["idFirstPassage"]!.GetValue<string>());
        Assert.Equal(["début", "fin"], episode["D_Passage"]!.AsObject().Select(p => p.Key));
        // The file says "split" in small letters, and the output has the name "Split".
        Assert.Equal("Split", episode["D_Passage"]!["début"]!["transitionNext"]!.GetValue<string>());
        Assert.Equal("End", episode["D_Passage"]!["fin"]!["type"]!.GetValue<string>());
    }

    [Fact]
    public void The_printed_episode_holds_the_declared_variables_at_their_defaults_in_the_starting_and_current_tables()
    {
        var file = Write("E2-zov.xml", """
            <episode>
              <global><v type="integer" name="score"/><v type="boolean" name="met"/></global>
              <local><v type="string" name="name"/><v type="decimal" name="skipped"/></local>
              <passage id="fin" type="end"/>
            </episode>
            """);

        var (exit, output, error) = Run("read", file);

        Assert.Equal((0, ""), (exit, error));
        var episode = JsonNode.Parse(output)!;
        foreach (var table in new[] { "D_Global_Init", "D_Global_Current" })
        {
            // The keys keep the order in which the variables are declared.
            Assert.Equal(["score", "met"], episode[table]!.AsObject().Select(v => v.Key));
            // The type in the file and the type in the output have different names: integer
            // becomes Int, with its value in valueInt, and boolean becomes Bool, with its value in
            // valueBool.
            Assert.Equal(("Int", 0), (episode[table]!["score"]!["type"]!.GetValue<string>(), episode[table]!["score"]!["valueInt"]!.GetValue<int>()));
            Assert.Equal(("Bool", false), (episode[table]!["met"]!["type"]!.GetValue<string>(), episode[table]!["met"]!["valueBool"]!.GetValue<bool>()));
        }

        foreach (var table in new[] { "D_Local_Init", "D_Local_Current" })
        {
            // The variable "skipped" has the type decimal, which is not taken over: it is left out
            // without an error, and the exit code stays 0.
            Assert.Equal(["name"], episode[table]!.AsObject().Select(v => v.Key));
            Assert.Equal(("String", ""), (episode[table]!["name"]!["type"]!.GetValue<string>(), episode[table]!["name"]!["valueString"]!.GetValue<string>()));
        }

        // The finish table is there but empty, as reading alone finishes nothing.
        Assert.Empty(episode["D_Global_Finish"]!.AsObject());
    }

    /// <summary>
    /// Each expected text is only the start of the line. In the first case column 2 is where the
    /// name "passage" begins, just after its bracket. In the last case the document type
    /// declaration itself is refused, so the entity's file does not come into the output.
    /// </summary>
    [Theory]
    [InlineData("<episode>\n<passage id=\"p1\" type=\"narration\"/>\n</episode>", "error: bad.xml, line 2, column 2, passage \"p1\": a \"narration\" passage needs a <format> element")]
    [InlineData("just words", "error: bad.xml, line 1, column 1: not well-formed XML")]
    [InlineData("<!DOCTYPE e [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><e>&x;</e>", "error: bad.xml: a document type declaration")]
    public void A_file_that_cannot_be_read_gives_one_error_line_and_exit_code_1(string text, string expected)
    {
        var file = Write("bad.xml", text);

        var (exit, output, error) = Run("read", file);

        Assert.Equal((1, ""), (exit, output));
        Assert.StartsWith(expected, error);
        // The message must stay on one line, even where it is built from a parser's error.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_file_larger_than_the_episode_screen_reads_is_refused_before_it_is_read()
    {
        var file = Path.Combine(_folder.FullName, "E9-zov.xml");
        // The block closes the file before Run opens it. One byte over the limit is the smallest
        // size that must be refused.
        using (var stream = File.Create(file))
        {
            // Sparse: the size is all that is looked at.
            stream.SetLength(Player.EpisodeSource.MaxEpisodeFileBytes + 1L);
        }

        var (exit, output, error) = Run("read", file);

        Assert.Equal((ExitCodes.Failed, ""), (exit, output));
        // The message gives the full path, unlike the parse errors above, which give only the
        // file's name.
        Assert.StartsWith($"error: {file} is larger than 64 MB, the most that is read", error);
    }

    [Fact]
    public void A_missing_file_is_a_usage_error_with_exit_code_2()
    {
        var missing = Path.Combine(_folder.FullName, "E9-zov.xml");

        var (exit, output, error) = Run("read", missing);

        // The path is an argument, so a wrong one counts as bad usage, and the message points to
        // the help.
        Assert.Equal((ExitCodes.Usage, ""), (exit, output));
        Assert.Equal($"error: {missing}: no such episode file (see 'storyloom read --help')", error.TrimEnd());
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Both writers are new for each call, so nothing carries over from one run to the next.
    /// </summary>
    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}

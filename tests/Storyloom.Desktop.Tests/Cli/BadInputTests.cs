/*
 * Feeds malformed command lines to the command-line program and checks its exit code, its empty
 * output and its single error line. Most run in-process: the rows of Cases have their placeholders
 * filled in by the theory and go through Run, which captures both streams in memory. A second,
 * smaller theory repeats some of the inputs against the real executable in a process of its own.
 * Both use a temp folder made for the test instance, which Dispose removes.
 */
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

/// <summary>Every malformed command line: exit 2, nothing on standard output, one error line that points at the help of the command run.</summary>
[Collection(AppStateCollection.Name)]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// An episode file that exists, so rows that name it get past the missing-file check and fail
    /// on their other option. It also serves as a file given where a folder is wanted.
    /// </summary>
    private static readonly string Market = Path.Combine(AppContext.BaseDirectory, "Fixtures", "market", "market.xml");
    /// <summary>
    /// xUnit creates the class anew for each row, so the folder starts empty and nowhere.xml is
    /// sure to be missing from it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-bad-input-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Each row holds the arguments, a part of the expected message, and the command whose help the
    /// error must name. The data is static and cannot know the folder of a test instance, hence the
    /// {market} and {folder} placeholders. The command is the one being run, even where the bad
    /// option stands before it: an empty --data-dir ahead of "saves list" points at "storyloom
    /// saves list", and options without a subcommand point at plain "storyloom".
    /// </summary>
    public static TheoryData<string[], string, string> Cases => new()
    {
        { ["play", ""], "EPISODE.xml is an empty path", "storyloom play" },
        { ["read", ""], "FILE is an empty path", "storyloom read" },
        { ["saves", "dump", ""], "FILE is an empty path", "storyloom saves dump" },
        { ["play", "{market}", "--stats", ""], "--stats is an empty path", "storyloom play" },
        { ["play", "{market}", "--content", " "], "--content is an empty path", "storyloom play" },
        { ["screenshot", "--out", ""], "--out is an empty path", "storyloom screenshot" },
        { ["eval", "--var", "x=\"\\ud800\"", "--", "x"], "half a surrogate pair", "storyloom eval" },
        { ["play", "{folder}/nowhere.xml"], "nowhere.xml: no such episode file", "storyloom play" },
        { ["read", "{folder}/nowhere.xml"], "nowhere.xml: no such episode file", "storyloom read" },
        { ["read", "{folder}"], "is a folder, not an episode file", "storyloom read" },
        { ["play", "{folder}"], "is a folder, not an episode file", "storyloom play" },
        { ["saves", "dump", "{folder}"], "is a folder, not a save file", "storyloom saves dump" },
        { ["play", "{market}", "--content", "{market}"], "--content takes a folder of pictures", "storyloom play" },
        { ["play", "{market}", "--lang", "de"], "Argument 'de' not recognized. Must be one of: 'fr' 'en'", "storyloom play" },
        { ["--scene", "42", "--frames", "1"], "there is no scene 42 (scenes: 0 start-up, 1 lobby, 2 episode, 100 showcase, 101 save browser)", "storyloom" },
        { ["saves", "list", "--device-id", " "], "--device-id takes the device's identifier", "storyloom saves list" },
        { ["play", "{market}", "--device-id", ""], "--device-id takes the device's identifier", "storyloom play" },
        { ["--data-dir", "", "saves", "list"], "--data-dir takes a folder", "storyloom saves list" },
        { ["play", "{market}", "--data-dir", "{market}"], "--data-dir takes a folder; ", "storyloom play" },
        { ["play", "{market}", "--bogus"], "Unrecognized command or argument '--bogus'", "storyloom play" },
        { ["saves", "dump"], "Required argument 'FILE' missing", "storyloom saves dump" },
        { ["cloud", "upload"], "give either FILE or --all", "storyloom cloud upload" },
        { ["cloud", "download", "sgv/user.sgv", "--user", " "], "--user takes a cloud user id", "storyloom cloud download" },
        { ["--scene", "2", "--scene-arg", "colour=red", "--frames", "1"], "--scene-arg colour: scene 2 (episode) takes no argument colour (it takes: episode)", "storyloom" },
        { ["--scene", "100", "--scene-arg", "episode=E1", "--frames", "1"], "scene 100 (showcase) takes no arguments", "storyloom" },
        { ["--scene", "2", "--scene-arg", "episode=3", "--frames", "1"], "--scene-arg episode: an episode is named by its number, E1, E2, ... (got '3')", "storyloom" },
        { ["--scene", "2", "--scene-arg", "episode=E99", "--frames", "1"], "--scene-arg episode: the packaged series has no episode E99 (it has E1, E2, ", "storyloom" },
        { ["--scene", "2", "--scene-arg", "episode=E1", "--scene-arg", "episode=E2", "--frames", "1"], "--scene-arg episode is given more than once", "storyloom" },
        { ["screenshot", "--out", "{folder}/shot.png", "--episode", "{market}", "--scene", "2", "--scene-arg", "episode=E2"], "--episode plays a file instead", "storyloom screenshot" },
        { ["screenshot", "--out", "{folder}/shot.png", "--lobby", "attic"], "--lobby takes series, home, search, options, reading, quit, confirm or locked (got 'attic')", "storyloom screenshot" },
        { ["screenshot", "--out", "{folder}/shot.png", "--taps", "1", "--scene", "100"], "play the episode screen, scene 2, not scene 100", "storyloom screenshot" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_input_is_one_error_line_with_exit_code_2_pointing_at_the_command_s_help(string[] args, string message, string command)
    {
        // Placeholders are replaced inside an argument too, so "{folder}/nowhere.xml" becomes the
        // temp folder's path followed by /nowhere.xml.
        var (exit, output, error) = Run([.. args.Select(a => a.Replace("{market}", Market, StringComparison.Ordinal).Replace("{folder}", _folder.FullName, StringComparison.Ordinal))]);

        Assert.Equal((ExitCodes.Usage, ""), (exit, output));
        // Dropping empty entries removes the piece after the final newline; Single then fails on a
        // second line, such as a stack trace, as well as on no line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // The opening quote is part of the expected ending, so the command must match from its
        // first word: "storyloom" does not pass for "storyloom play". TrimEnd takes off the
        // carriage return that splitting on \n leaves on Windows.
        Assert.EndsWith($"(see '{command} --help')", line.TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The three inputs are also rows of Cases. They run here as a separate process because an
    /// abort shows in the process's own exit code, and in-process it would take the test run down
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("play", "")]
    [InlineData("saves", "dump", "")]
    [InlineData("eval", "--var", "x=\"\\ud800\"", "--", "x")]
    public void The_executable_refuses_what_used_to_abort_it_with_exit_code_2(params string[] args)
    {
        // The data folder is put in front of each command line, so the process works on the temp
        // folder and not on the data of whoever runs the tests.
        var (exit, output, error) = StoryloomProcess.Run(TimeSpan.FromSeconds(60), ["--data-dir", _folder.FullName, .. args]);

        Assert.Equal((ExitCodes.Usage, ""), (exit, output));
        Assert.StartsWith("error: ", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs one command line in this process and returns the exit code with what was written to
    /// each stream. The writers are new for each call, so output never mixes between runs.
    /// </summary>
    private static (int Exit, string Output, string Error) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = StoryloomCli.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}

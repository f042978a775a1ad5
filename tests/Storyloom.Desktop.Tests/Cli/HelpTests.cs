/*
 * Checks that the help texts agree with each other and with the program. Help runs a command line
 * that must succeed and returns its text, from which two generated patterns pick the usage
 * arguments and the default scene. Expected values come from the built command tree and the scene
 * registry where possible, so a change there that the help does not follow fails a test.
 */
using System.Text.RegularExpressions;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

public sealed partial class HelpTests
{
    [Fact]
    public void The_list_of_commands_shows_each_command_s_arguments_as_its_own_help_does()
    {
        var root = Help("--help");

        foreach (var command in StoryloomCli.Build().Subcommands.Where(c => c.Arguments.Count > 0))
        {
            var usage = UsageLine().Match(Help(command.Name, "--help"));
            Assert.True(usage.Success, $"no usage line in the help of {command.Name}");
            // The command list leaves out the "..." of an argument that takes several values.
            var arguments = usage.Groups["arguments"].Value.Trim().Replace("...", "", StringComparison.Ordinal);
            // The two spaces after the arguments end the column, so a list entry with further
            // arguments does not match. The name and arguments are escaped because brackets and
            // dots have a meaning in a pattern.
            Assert.Matches($@"(?m)^  {Regex.Escape(command.Name)} {Regex.Escape(arguments)}  ", root);
        }

        // A literal example, which still checks the list if the loop above finds no command to
        // compare.
        Assert.Contains("  play [<EPISODE.xml>]  ", root, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "help" }, new[] { "--help" })]
    [InlineData(new[] { "help", "cloud" }, new[] { "cloud", "--help" })]
    [InlineData(new[] { "help", "cloud", "sync" }, new[] { "cloud", "sync", "--help" })]
    public void The_word_help_shows_the_same_help_as_the_help_option(string[] typed, string[] option)
    {
        Assert.Equal(Help(option), Help(typed));
    }

    /// <summary>
    /// The pointer names the last command that was recognised: "help cloud synch" fails below
    /// cloud, so it sends the user to the help of cloud and not of the root.
    /// </summary>
    [Theory]
    [InlineData(new[] { "help", "nonsense" }, "'nonsense'", "(see 'storyloom --help')")]
    [InlineData(new[] { "help", "cloud", "synch" }, "'synch'", "(see 'storyloom cloud --help')")]
    public void The_word_help_before_a_name_no_command_has_is_a_usage_error(string[] typed, string named, string pointer)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Usage, StoryloomCli.Run(typed, output, error));
        Assert.Contains(named, error.ToString(), StringComparison.Ordinal);
        Assert.Contains(pointer, error.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void The_scene_help_names_the_scene_the_window_really_opens_first()
    {
        var registry = StoryloomApp.CreateScenes();
        var first = StoryloomApp.DefaultScene(registry);

        var scene = SceneDefault().Match(Help("--help"));

        Assert.True(scene.Success);
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Groups["scene"].Value);
        Assert.Equal(registry.Get(first).Name, scene.Groups["name"].Value);
    }

    private static string Help(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, StoryloomCli.Run(args, output, new StringWriter()));
        // Line endings are made the same on each platform, so the patterns and literal texts need
        // only one form.
        return output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    // "storyloom play [<EPISODE.xml>] [options]": the arguments between the name and the options.
    [GeneratedRegex(@"(?m)^  \S+ \S+(?<arguments>( \[?<[^>]+>(\.\.\.)?\]?)+) \[options\]")]
    private static partial Regex UsageLine();

    /// <summary>
    /// From "(default: 1, the lobby screen;" this takes scene 1 and name lobby; the name stops
    /// before " screen;".
    /// </summary>
    [GeneratedRegex(@"--scene <N> +The scene to open, by number \(default: (?<scene>\d+), the (?<name>[^;]+?) screen;")]
    private static partial Regex SceneDefault();
}

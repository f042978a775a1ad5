using System.CommandLine;
using Storyloom.Desktop.Cli;

namespace Storyloom.Desktop.Tests.Cli;

/// <summary>
/// A command line that starts with a command's name is parsed against that command alone; it must
/// read exactly as it does against the whole tree: the same help, errors and exit codes.
/// </summary>
public sealed class OneCommandTreeTests
{
    public static TheoryData<string[]> CommandLines()
    {
        var lines = new TheoryData<string[]>();
        foreach (var path in Paths(StoryloomCli.Build().Subcommands, []))
        {
            lines.Add([.. path, "--help"]);
            lines.Add([.. path, "--help", "stray"]);
            lines.Add([.. path, "--data-dir", " "]);
        }

        // Unknown words are taken as a command's arguments where it has some, so the lines that
        // must fail to parse are chosen by hand.
        lines.Add(["eval"]);
        lines.Add(["eval", "1+1", "2+2"]);
        lines.Add(["eval", "--size", "10x10"]);
        lines.Add(["showcase", "--no-such-option"]);
        lines.Add(["showcase", "--version"]);
        lines.Add(["saves"]);
        lines.Add(["cloud", "nosuch"]);
        lines.Add(["lint", "--format", "yaml"]);
        lines.Add(["play", "x.xml", "--lang", "de"]);
        return lines;
    }

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_command_line_reads_as_it_does_against_every_command(string[] args)
    {
        Assert.NotNull(StoryloomCli.Named(args));
        var (whole, wholeOutput, wholeError) = Run(StoryloomCli.Build(), args);

        var (one, oneOutput, oneError) = Run(StoryloomCli.Build(StoryloomCli.Named(args)), args);

        Assert.Equal(wholeOutput, oneOutput);
        Assert.Equal(wholeError, oneError);
        Assert.Equal(whole, one);
    }

    [Fact]
    public void Every_command_is_found_by_the_name_it_is_typed_as()
    {
        foreach (var command in StoryloomCli.Build().Subcommands)
        {
            Assert.Equal(command.Name, StoryloomCli.Named([command.Name, "--help"]));
            Assert.Equal([command.Name], StoryloomCli.Build(command.Name).Subcommands.Select(c => c.Name));
        }

        Assert.Null(StoryloomCli.Named(["--data-dir", "x", "eval", "1"]));
        Assert.Null(StoryloomCli.Named(["Eval", "1"]));
        Assert.Null(StoryloomCli.Named([]));
    }

    private static IEnumerable<string[]> Paths(IEnumerable<Command> commands, string[] above)
    {
        foreach (var command in commands)
        {
            string[] path = [.. above, command.Name];
            yield return path;
            foreach (var below in Paths(command.Subcommands, path))
            {
                yield return below;
            }
        }
    }

    // Only lines the parse refuses, or help: nothing here reaches a command's own work.
    private static (int Code, string Output, string Error) Run(RootCommand root, string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoryloomCli.Run(root, args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}

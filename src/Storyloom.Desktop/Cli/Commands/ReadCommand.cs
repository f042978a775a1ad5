using System.CommandLine;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>`storyloom read FILE`: reads an episode file and prints the episode as JSON.</summary>
internal static class ReadCommand
{
    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        var file = new Argument<FileInfo>("FILE") { Description = "The episode XML file to read" };
        var command = new Command("read", "Read an episode XML file and print the resulting episode as JSON");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            result.InvocationConfiguration.Error.WriteLine("error: not built yet");
            return 1;
        });
        return command;
    }
}

using System.CommandLine;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom read FILE`: reads an episode file, its variable declarations included, and prints the
/// episode as JSON. It reads the file on its own, so no globals are taken over from an episode before it.
/// </summary>
internal static class ReadCommand
{
    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        var file = new Argument<FileInfo>("FILE") { Description = "The episode XML file to read", CustomParser = PathArguments.File };
        var command = new Command("read", "Read an episode XML file and print the resulting episode as JSON: its passages and its variable tables (declared values, nothing taken over from a previous episode)");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            var status = EpisodeFiles.Read(result, result.GetRequiredValue(file), out var episode);
            if (status == ExitCodes.Ok)
            {
                var output = result.InvocationConfiguration.Output;
                using (var json = new TextWriterStream(output))
                {
                    StoryJson.Serialize(json, episode, indented: true);
                }

                output.WriteLine();
            }

            return status;
        });
        return command;
    }
}

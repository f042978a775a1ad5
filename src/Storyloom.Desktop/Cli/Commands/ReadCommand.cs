using System.CommandLine;
using System.Text;
using Storyloom.Logic;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom read FILE`: reads an episode file, its variable declarations included, and prints the
/// episode as JSON. It reads the file on its own, so no globals are taken over from an episode before it.
/// </summary>
internal static class ReadCommand
{
    public const int ExitReadError = 1;

    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        var file = new Argument<FileInfo>("FILE") { Description = "The episode XML file to read" };
        var command = new Command("read", "Read an episode XML file and print the resulting episode as JSON: its passages and its variable tables (declared values, nothing taken over from a previous episode)");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            var path = result.GetRequiredValue(file);
            var episode = new Episode();
            try
            {
                // Read as the episode screen reads its resource, the whole text into a new episode; the
                // declarations stand alone, with no save store or series behind them.
                using var text = new StreamReader(path.FullName, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(text, episode, path.Name);
            }
            catch (EpisodeReadException failure)
            {
                error.WriteLine($"error: {failure.Message}");
                return ExitReadError;
            }
            catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
            {
                error.WriteLine($"error: {path.FullName}: no such file");
                return ExitReadError;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"error: cannot read {path.FullName}: {failure.Message}");
                return ExitReadError;
            }

            output.WriteLine(StoryJson.Serialize(episode, indented: true));
            return 0;
        });
        return command;
    }
}

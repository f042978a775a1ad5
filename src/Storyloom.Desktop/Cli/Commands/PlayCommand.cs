using System.CommandLine;
using System.Globalization;
using Storyloom.Authoring;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom play [EPISODE.xml]`: runs the real episode screen on the headless host, tapping and
/// picking as a reader would, and prints one JSON line per step of the story.
/// </summary>
internal static class PlayCommand
{
    public const int ExitStopped = 3;
    public const int ExitNoFont = 4;

    public static Command Create(GlobalOptions globals)
    {
        var file = new Argument<FileInfo?>("EPISODE.xml")
        {
            Description = "An episode file to play as the only episode of a one-season series (default: the packaged series' current episode)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var options = new PlayOptions();
        var command = new Command("play", "Play an episode on the headless host, tapping and picking choices, and print one JSON line per step");
        command.Arguments.Add(file);
        options.AddTo(command);
        command.SetAction(result =>
        {
            var error = result.InvocationConfiguration.Error;
            var (request, problem) = options.Read(result, result.GetValue(file));
            if (request is null)
            {
                error.WriteLine("error: " + problem);
                return StoryloomCli.ExitUsage;
            }

            return PlaySession.Run(request, globals.Settings(result), result.InvocationConfiguration.Output, error) switch
            {
                PlayOutcome.Finished => 0,
                PlayOutcome.BadChoice => StoryloomCli.ExitUsage,
                PlayOutcome.Stopped => ExitStopped,
                PlayOutcome.NoFont => ExitNoFont,
                _ => 1,
            };
        });
        return command;
    }

    /// <summary>"1,3,2" as 1-based choice numbers; null for anything else.</summary>
    internal static List<int>? ParseChoices(string? text)
    {
        var numbers = new List<int>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return numbers;
        }

        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
            {
                return null;
            }

            numbers.Add(number);
        }

        return numbers;
    }
}

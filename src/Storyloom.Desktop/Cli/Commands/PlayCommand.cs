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
    public static Command Create(GlobalOptions globals)
    {
        var file = new Argument<FileInfo?>("EPISODE.xml")
        {
            Description = "An episode file to play as the only episode of a one-season series (default: the packaged series' current episode)",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = PathArguments.File,
        };
        var options = new PlayOptions();
        var text = new Option<bool>("--text")
        {
            Description = "Read the episode in the terminal: its texts and numbered choices, Enter to continue, a number to choose, q to quit",
        };
        var command = new Command("play", "Play an episode on the headless host, tapping and picking choices, and print one JSON line per step (or, with --text, read it in the terminal)");
        command.Arguments.Add(file);
        command.Options.Add(text);
        options.AddTo(command);
        command.SetAction(result =>
        {
            var episode = result.GetValue(file);
            var (request, problem) = options.Read(result, episode);
            if (request is null)
            {
                return CommandErrors.Usage(result, problem!);
            }

            // The screen would log a fault in the file and wait for ever; reading it first stops at the
            // fault with the file's name, line and passage.
            if (episode is not null && EpisodeFiles.Read(result, episode, out _) is var status && status != ExitCodes.Ok)
            {
                return status;
            }

            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            if (!result.GetValue(text))
            {
                return ExitCode(PlaySession.Run(request, globals.Settings(result), output, error));
            }

            if (result.GetResult(options.Choose) is not null)
            {
                return CommandErrors.Usage(result, "--choose plays by itself; with --text the reader chooses: give one of them");
            }

            // Console.Out is the terminal only when the command writes there (not when a test captures it).
            var style = ReferenceEquals(output, Console.Out) ? TerminalStyle.Detect() : TerminalStyle.Plain;
            var reader = new TerminalReader(Console.In, output, style);
            return ExitCode(PlaySession.Run(request, globals.Settings(result), reader, reader, () => output.WriteLine("(stopped)"), output, error));
        });
        return command;
    }

    internal static int ExitCode(PlayOutcome outcome) => outcome switch
    {
        PlayOutcome.Finished => ExitCodes.Ok,
        PlayOutcome.BadChoice => ExitCodes.Usage,
        PlayOutcome.Stopped => ExitCodes.Stopped,
        PlayOutcome.NoFont => ExitCodes.NoFont,
        PlayOutcome.SaveFailed => ExitCodes.SaveFailed,
        _ => ExitCodes.Failed,
    };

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
            if (part.Trim() == "back")
            {
                numbers.Add(PlayRequest.Back);
                continue;
            }

            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
            {
                return null;
            }

            numbers.Add(number);
        }

        return numbers;
    }
}

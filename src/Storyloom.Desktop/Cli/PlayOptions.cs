/*
 * Declares the options that shape a played episode and turns their parsed values into one
 * PlayRequest. A command registers them through AddTo while it is being built; once the command
 * line is parsed, Read takes the result together with the episode file. Read checks one input
 * after another and stops at the first problem, so a single message comes back even when several
 * values are wrong. Exactly one half of the pair it returns is null.
 */
using System.CommandLine;
using Storyloom.Authoring;
using Storyloom.Desktop.Cli.Commands;

namespace Storyloom.Desktop.Cli;

/// <summary>The options of the commands that play an episode: `play` and `screenshot --episode`.</summary>
internal sealed class PlayOptions
{
    public Option<string?> Choose { get; } = new("--choose")
    {
        Description = "The choice to press at each choice panel, 1-based among the offered ones, comma-separated (the first offered once the list is used up); back goes back to the last choice at the next moment a reader could act",
        HelpName = "N|back,...",
    };

    /// <summary>
    /// The custom parser rejects a blank or unusable path during parsing, but does not look at the
    /// disk; Read checks that the file exists.
    /// </summary>
    public Option<FileInfo?> Stats { get; } = new("--stats")
    {
        Description = "The choice statistics of the episode file (default: none, every share reads 0%)",
        HelpName = "FILE",
        CustomParser = Cli.PathArguments.File,
    };

    public Option<DirectoryInfo?> Content { get; } = new("--content")
    {
        Description = "A folder of pictures looked up before the packaged ones (default: the packaged content only)",
        HelpName = "DIR",
        CustomParser = Cli.PathArguments.Folder,
    };

    /// <summary>
    /// Any value but fr or en is a parse error, so Read passes this on unchecked, null when the
    /// option is left out.
    /// </summary>
    public Option<string?> Lang { get; } = new Option<string?>("--lang")
    {
        Description = "The reader's language (default: the saved user's, else the system's)",
        HelpName = "fr|en",
    }.AcceptOnlyFromAmong("fr", "en");

    public Option<bool> Preview { get; } = new("--preview")
    {
        Description = "Play in preview mode: no saving, no pictures, no next episode",
    };

    public Option<int> MaxSteps { get; } = new("--max-steps")
    {
        Description = "The most taps and picks to make; when the story needs more, print {\"event\":\"stopped\"} and exit 3",
        HelpName = "N",
        DefaultValueFactory = _ => PlayRequest.DefaultMaxSteps,
    };

    /// <param name="headless">The command plays on the headless host: preview mode and a step limit apply.</param>
    public void AddTo(Command command, bool headless = true)
    {
        command.Options.Add(Choose);
        command.Options.Add(Stats);
        command.Options.Add(Content);
        command.Options.Add(Lang);
        if (headless)
        {
            command.Options.Add(Preview);
            command.Options.Add(MaxSteps);
        }
    }

    /// <summary>The request of a parse, or an error text.</summary>
    public (PlayRequest? Request, string? Problem) Read(ParseResult result, FileInfo? episode)
    {
        if (episode is not null && !episode.Exists)
        {
            // FileInfo.Exists is also false for a folder, so the second test picks the message
            // that fits.
            return (null, Directory.Exists(episode.FullName) ? $"{episode.FullName} is a folder, not an episode file" : $"{episode.FullName}: no such episode file");
        }

        var stats = result.GetValue(Stats);
        // Tested before the file's existence: without an episode, a missing statistics file gets
        // this message, not the one about the file.
        if (stats is not null && episode is null)
        {
            return (null, "--stats goes with an episode file; the packaged episodes have their own statistics");
        }

        if (stats is not null && !stats.Exists)
        {
            return (null, Directory.Exists(stats.FullName) ? $"{stats.FullName} is a folder, not a statistics file" : $"{stats.FullName}: no such statistics file");
        }

        var content = result.GetValue(Content);
        if (content is not null && !content.Exists)
        {
            return (null, File.Exists(content.FullName) ? $"--content takes a folder of pictures; {content.FullName} is a file" : $"{content.FullName}: no such folder");
        }

        // A null from ParseChoices marks a malformed list; the error quotes the text as typed.
        if (PlayCommand.ParseChoices(result.GetValue(Choose)) is not { } choices)
        {
            return (null, $"--choose takes choice numbers from 1 or back, comma-separated, for example 1,2,back,1 (got '{result.GetValue(Choose)}')");
        }

        var maxSteps = result.GetValue(MaxSteps);
        // Zero passes and -1 is refused; text that is not an integer already failed in the parser.
        if (maxSteps < 0)
        {
            return (null, "--max-steps takes a number of steps, 0 or more");
        }

        // FullName is absolute, so the request's paths do not depend on a later change of working
        // directory; paths not given stay null.
        return (new PlayRequest
        {
            EpisodeFile = episode?.FullName,
            StatisticsFile = stats?.FullName,
            ContentFolder = content?.FullName,
            Language = result.GetValue(Lang),
            Preview = result.GetValue(Preview),
            Choices = choices,
            MaxSteps = maxSteps,
        }, null);
    }
}

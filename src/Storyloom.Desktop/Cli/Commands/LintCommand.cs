/*
 * Checks the arguments of the lint command, runs the linter and prints its report as text or JSON.
 * Without files it checks a whole series folder through Linter.LintSeries; with files it checks
 * just those through Linter.LintFiles. The refusals come first, in the order folder, missing
 * files, size and option mix, and the first that applies ends the run before the linter starts.
 */
using System.CommandLine;
using Storyloom.Authoring;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom lint [FILE...]`: checks episode files, or the whole series, and prints one finding per
/// line in the form editors jump to, or a JSON array.
/// </summary>
internal static class LintCommand
{
    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        var files = new Argument<FileInfo[]>("FILE")
        {
            Description = "Episode files to check on their own (default: the whole series of the content folder)",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var content = new Option<DirectoryInfo?>("--content")
        {
            Description = "The series folder (default: the packaged series); with files, where their pictures are looked up before the packaged ones",
            HelpName = "DIR",
        };
        var stats = new Option<FileInfo?>("--stats")
        {
            Description = "The choice statistics of the given episode files (without it, statistics are checked only for a series)",
            HelpName = "FILE",
        };
        var format = new Option<string>("--format")
        {
            Description = "text: one finding per line, FILE:LINE:COLUMN: severity RULE passage \"ID\": message; json: one array of findings",
            DefaultValueFactory = _ => "text",
        }.AcceptOnlyFromAmong("text", "json");
        var command = new Command("lint", "Check episode files, or the whole series, for faults a reader would meet: broken links, unreachable passages, bad expressions, missing pictures, statistics and languages out of step");
        command.Arguments.Add(files);
        command.Options.Add(content);
        command.Options.Add(stats);
        command.Options.Add(format);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            // An absent list becomes an empty array, so the length tests below can tell series
            // mode from file mode without a null check.
            var given = result.GetValue(files) ?? [];
            var folder = result.GetValue(content);
            var statistics = result.GetValue(stats);
            if (folder is not null && !folder.Exists)
            {
                return CommandErrors.Usage(result, $"{folder.FullName}: no such folder");
            }

            // The body returns on its first pass, so the loop means "the first missing file, if
            // there is one". Episode files come before the statistics file, and one missing file
            // is reported per run.
            foreach (var missing in given.Where(f => !f.Exists).Concat(statistics is { Exists: false } ? [statistics] : []))
            {
                return CommandErrors.Usage(result, $"{missing.FullName}: no such file");
            }

            // The same bound as `read` and `play`: a file the player refuses is refused before its
            // records fill the memory.
            foreach (var big in given.Where(EpisodeFiles.IsTooLarge))
            {
                // Again only the first match is reported. The episode files alone are measured,
                // not the statistics file.
                return CommandErrors.Failed(result, EpisodeFiles.TooLarge(big));
            }

            // An existing statistics file without an episode is refused here; a missing one was
            // already reported above as no such file.
            if (given.Length == 0 && statistics is not null)
            {
                return CommandErrors.Usage(result, "--stats goes with episode files; a series folder has its own statistics");
            }

            LintReport report;
            try
            {
                // The fallback to the packaged series applies to series mode only. With files, an
                // omitted folder is passed on as null, and the paths go in as they were typed.
                report = given.Length == 0
                    ? Linter.LintSeries(folder?.FullName ?? Linter.PackagedContent)
                    : Linter.LintFiles([.. given.Select(f => f.ToString())], folder?.FullName, statistics?.ToString());
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                return CommandErrors.Failed(result, failure.Message);
            }

            // The parser has already refused other formats, so the else branch can only mean text.
            // The JSON writer also gets standard error, which leaves standard output free for the
            // array.
            if (result.GetValue(format) == "json")
            {
                LintOutput.WriteJson(report, output, result.InvocationConfiguration.Error);
            }
            else
            {
                LintOutput.WriteText(report, output);
            }

            // Warnings alone leave the run green: authors may keep a known one.
            return report.Errors > 0 ? ExitCodes.Failed : ExitCodes.Ok;
        });
        return command;
    }
}

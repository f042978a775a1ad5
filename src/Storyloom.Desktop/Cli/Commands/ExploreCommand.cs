/*
 * Builds the explore command, whose action turns the command line into an ExploreRequest, has
 * Explorer.Explore play it, and passes the coverages that come back through three steps in order.
 * The report goes to standard output first, then the optional SVG graph is written, and last the
 * findings of the --fail-on kinds go to standard error and settle the exit code. The argument
 * checks stand before the exploring, so a wrong path or number is refused before a walk starts.
 * FailKinds reads the --fail-on list for the action and keeps "not given" apart from "not valid".
 */
using System.CommandLine;
using Storyloom.Authoring;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom explore [FILE]`: plays an episode, or the series, along many paths without a screen and
/// reports what was covered; with --graph, draws the passage graph coloured by coverage.
/// </summary>
internal static class ExploreCommand
{
    /// <summary>
    /// Building the command explores nothing. The argument and option objects declared here are
    /// captured by the action, which uses them as the keys to GetValue when the command runs.
    /// </summary>
    public static Command Create(GlobalOptions globals)
    {
        var file = new Argument<FileInfo?>("FILE")
        {
            Description = "An episode file to explore on its own (default: every episode of the series, in order)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var content = new Option<DirectoryInfo?>("--content") { Description = "The series folder (default: the packaged series)", HelpName = "DIR" };
        var walks = new Option<int>("--walks")
        {
            Description = "Random walks per episode",
            HelpName = "N",
            DefaultValueFactory = _ => ExploreRequest.DefaultWalks,
        };
        var seed = new Option<int>("--seed") { Description = "The seed of the random walks: the same seed walks the same paths", HelpName = "S", DefaultValueFactory = _ => 1 };
        var exhaustive = new Option<bool>("--exhaustive") { Description = "Take every combination of choices instead of random walks; a path ends where it comes back to a state it was in" };
        var maxPaths = new Option<int>("--max-paths")
        {
            Description = "With --exhaustive, the most paths per episode",
            HelpName = "N",
            DefaultValueFactory = _ => ExploreRequest.DefaultMaxPaths,
        };
        // There is no default value here, so an omitted --lang stays null and the action falls
        // back to the reader's language. The settings are loaded for it only in that case.
        var lang = new Option<string?>("--lang") { Description = "Which files of the series to explore (default: the saved reader's language, else the system's, as play)", HelpName = "fr|en" }.AcceptOnlyFromAmong("fr", "en");
        var format = new Option<string>("--format") { Description = "text: a readable table; json: one array, one object per episode", DefaultValueFactory = _ => "text" }.AcceptOnlyFromAmong("text", "json");
        var failOn = new Option<string?>("--fail-on")
        {
            Description = "Exit 1 when the walks find any of these kinds, comma-separated: " + string.Join(", ", ExploreFindings.Names) + " (each is listed on standard error)",
            HelpName = "KIND,...",
        };
        var graph = new Option<FileInfo?>("--graph") { Description = "Write the passage graph coloured by coverage as SVG (with a series, of its last episode unless FILE is given)", HelpName = "FILE.svg" };
        var command = new Command("explore", "Play an episode, or the series, along many paths without a screen and report coverage: passages never shown, choices never taken or offered, endings, dead ends, restarts, cycles");
        command.Arguments.Add(file);
        // An option must be in this array to be accepted on the command line; declaring it above
        // is not enough.
        foreach (var option in new Option[] { content, walks, seed, exhaustive, maxPaths, lang, format, failOn, graph })
        {
            command.Options.Add(option);
        }

        command.SetAction(result =>
        {
            var given = result.GetValue(file);
            var folder = result.GetValue(content);
            // The pattern matches only a file that was given and is missing. An omitted FILE is
            // null, passes this check and the next, and leads to the series.
            if (given is { Exists: false })
            {
                return CommandErrors.Usage(result, $"{given.FullName}: no such file");
            }

            // The bound `read`, `play` and `lint` keep: the walks would hold the whole file's records.
            if (given is not null && EpisodeFiles.IsTooLarge(given))
            {
                // Size counts as a failed run and not as a usage error, so the message carries no
                // pointer to the help.
                return CommandErrors.Failed(result, EpisodeFiles.TooLarge(given));
            }

            if (folder is { Exists: false })
            {
                return CommandErrors.Usage(result, $"{folder.FullName}: no such folder");
            }

            // Both numbers are checked whichever mode is chosen: "--walks 5 --max-paths 0" is
            // refused even without --exhaustive.
            if (result.GetValue(walks) < 1 || result.GetValue(maxPaths) < 1)
            {
                return CommandErrors.Usage(result, "--walks and --max-paths take a number of at least 1");
            }

            // Only null is refused here. The empty set of an omitted --fail-on is not null, so it
            // binds to failKinds and the run goes on.
            if (FailKinds(result.GetValue(failOn)) is not { } failKinds)
            {
                return CommandErrors.Usage(result, $"--fail-on takes finding kinds separated by commas, from: {string.Join(", ", ExploreFindings.Names)}");
            }

            // The episode path is passed as it was typed, since FileInfo.ToString keeps the given
            // form, while the folder is passed as a full path.
            var request = new ExploreRequest
            {
                EpisodeFile = given?.ToString(),
                ContentFolder = folder?.FullName,
                Language = result.GetValue(lang) ?? EpisodeSession.ReaderLanguage(globals.Settings(result)),
                Walks = result.GetValue(walks),
                Seed = result.GetValue(seed),
                Exhaustive = result.GetValue(exhaustive),
                MaxPaths = result.GetValue(maxPaths),
            };

            List<Coverage> coverages;
            try
            {
                coverages = Explorer.Explore(request);
            }
            catch (EpisodeReadException e)
            {
                // Faults in an episode's content get a pointer to lint, which can list them all;
                // the faults caught below are reported by their message alone.
                return CommandErrors.Failed(result, e.Message + " (storyloom lint lists every such fault)");
            }
            catch (Exception e) when (e is SerieDescriptionException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                return CommandErrors.Failed(result, e.Message);
            }

            var output = result.InvocationConfiguration.Output;
            if (result.GetValue(format) == "json")
            {
                ExploreOutput.WriteJson(coverages, output);
            }
            else
            {
                // Only the text report is told whether the run was exhaustive; the JSON one is
                // made from the coverages alone.
                ExploreOutput.WriteText(coverages, request.Exhaustive, output);
            }

            // The report is already out at this point, so a graph that cannot be written still
            // leaves it complete on standard output. The command then exits as failed and the
            // findings are not looked for.
            if (result.GetValue(graph) is { } svg)
            {
                try
                {
                    File.WriteAllText(svg.FullName, CoverageGraph.Draw(coverages[^1]));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return CommandErrors.Failed(result, $"cannot write {svg.FullName}: {e.Message}");
                }
            }

            // Gaps are findings for an author, not failures of the command, unless asked for.
            var findings = ExploreFindings.Find(coverages, failKinds);
            if (findings.Count == 0)
            {
                return ExitCodes.Ok;
            }

            var error = result.InvocationConfiguration.Error;
            foreach (var finding in findings)
            {
                error.WriteLine(finding);
            }

            // Groups come in the order their kind first appears: findings of kinds A, B, A give "A
            // 2, B 1" after a total of 3.
            var counts = findings.GroupBy(f => f.Kind).Select(g => $"{g.Key} {g.Count()}");
            error.WriteLine($"explore: {findings.Count} finding{(findings.Count == 1 ? "" : "s")} of the kinds it fails on ({string.Join(", ", counts)})");
            return ExitCodes.Failed;
        });
        return command;
    }

    /// <summary>The kinds of a --fail-on list; empty without one, null when a kind is unknown or the list has an empty entry.</summary>
    private static HashSet<string>? FailKinds(string? list)
    {
        // Without the option the answer is an empty set and not null, because the caller takes
        // null for a usage error.
        if (list is null)
        {
            return [];
        }

        // Spaces around a kind are trimmed, but empty entries are kept: "a, b" gives two entries,
        // and "a,,b" gives three, the middle one an empty string that IsKind has to judge.
        var kinds = list.Split(',', StringSplitOptions.TrimEntries);
        // One unknown entry spoils the whole list. A kind named twice is held once, as the result
        // is a set.
        return kinds.All(ExploreFindings.IsKind) ? [.. kinds] : null;
    }
}

/*
 * Collects the story test files, runs them through one StoryTestRunner and prints the results as
 * text or JSON. The paths come from the command line or, when none are given, from the series' own
 * tests folder. Results are gathered in full before anything is printed, so a file that cannot be
 * read or parsed ends the run with an error and no partial report. The exit code tells the cases
 * apart: Ok when all pass, Failed when one does not, Usage when the input itself is wrong.
 */
using System.CommandLine;
using Storyloom.Authoring;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom test [FILE...]`: runs story test files (named cases, each a path through an episode
/// with what must hold on it, and series-wide expectations) and reports like a test runner.
/// </summary>
internal static class TestCommand
{
    /// <summary>The folder of a series' own story tests, under its content folder.</summary>
    public const string TestsFolder = "tests";

    /// <summary>The extension of a story test file.</summary>
    public const string Extension = ".storytest";

    public static Command Create(GlobalOptions globals)
    {
        // Unlike the single-file commands this takes any number of files, none included; an empty
        // list is what selects the default folder.
        var files = new Argument<FileInfo[]>("FILE")
        {
            Description = $"Story test files (default: every {Extension} file in the series' {TestsFolder}/ folder)",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var content = new Option<DirectoryInfo?>("--content") { Description = "The series folder that episode numbers and series expectations refer to (default: the packaged series)", HelpName = "DIR" };
        var lang = new Option<string?>("--lang") { Description = "Which files of the series an episode number names (default: the saved reader's language, else the system's, as play)", HelpName = "fr|en" }.AcceptOnlyFromAmong("fr", "en");
        var format = new Option<string>("--format") { Description = "text: a line per case and a summary; json: one object with every case", DefaultValueFactory = _ => "text" }.AcceptOnlyFromAmong("text", "json");
        var command = new Command("test", "Run story tests: paths through episodes with what must hold on them (passages reached or never shown, choices offered or locked, variable values, no dead end), and series-wide expectations");
        command.Arguments.Add(files);
        command.Options.Add(content);
        command.Options.Add(lang);
        command.Options.Add(format);
        command.SetAction(result =>
        {
            var folder = result.GetValue(content);
            // Matches only a folder that was given and is missing; a null folder goes on to the
            // packaged series.
            if (folder is { Exists: false })
            {
                return CommandErrors.Usage(result, $"{folder.FullName}: no such folder");
            }

            var series = folder?.FullName ?? Linter.PackagedContent;
            var given = result.GetValue(files) ?? [];
            // Stops at the first missing file, before any test has run.
            foreach (var missing in given.Where(f => !f.Exists))
            {
                return CommandErrors.Usage(result, $"{missing.FullName}: no such file");
            }

            // FileInfo.ToString gives the path as it was typed, so parse errors and results can
            // name a file the way the user did.
            var paths = given.Length > 0 ? [.. given.Select(f => f.ToString())] : ShippedTests(series);
            // Reached only through the default folder, since given files make the list non-empty.
            // A series with no tests is not a failure, so the note goes to the error stream and
            // the exit code stays Ok.
            if (paths.Count == 0)
            {
                result.InvocationConfiguration.Error.WriteLine($"no story tests: {Path.Combine(series, TestsFolder)} holds no {Extension} file");
                return ExitCodes.Ok;
            }

            // The settings are consulted only when --lang is absent, to find the reader's
            // language.
            var runner = new StoryTestRunner(series, result.GetValue(lang) ?? EpisodeSession.ReaderLanguage(globals.Settings(result)));
            var results = new List<StoryTestResult>();
            try
            {
                // One runner serves all the files in order. If the third of three files is
                // malformed, the results of the first two are dropped with it.
                foreach (var path in paths)
                {
                    results.AddRange(runner.Run(StoryTestParser.Parse(path, File.ReadAllText(path))));
                }
            }
            catch (Exception e) when (e is StoryTestFormatException or EpisodeReadException or SerieDescriptionException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                // Nothing was tested: the files must be mended first, as for a wrong command line.
                result.InvocationConfiguration.Error.WriteLine("error: " + e.Message);
                return ExitCodes.Usage;
            }

            var output = result.InvocationConfiguration.Output;
            if (result.GetValue(format) == "json")
            {
                StoryTestOutput.WriteJson(results, output);
            }
            else
            {
                StoryTestOutput.WriteText(results, output);
            }

            // One failed case is enough for Failed: 11 passes out of 12 still fail the run. An
            // empty result list counts as passed.
            return results.All(r => r.Passed) ? ExitCodes.Ok : ExitCodes.Failed;
        });
        return command;
    }

    /// <summary>
    /// Looks at the top level of the tests folder only and gives an empty list when the folder is
    /// missing. The ordinal sort keeps the order of the report the same across file systems and
    /// cultures.
    /// </summary>
    private static List<string> ShippedTests(string series)
    {
        var folder = Path.Combine(series, TestsFolder);
        return Directory.Exists(folder) ? [.. Directory.EnumerateFiles(folder, "*" + Extension).Order(StringComparer.Ordinal)] : [];
    }
}

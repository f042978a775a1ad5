/*
 * Builds the `new` command from two subcommands that take their templates from EpisodeScaffold, so
 * this class holds just the checks, the file names and the printing. The episode action parses
 * --lang, gives each language a path, refuses clashing or existing paths, and only then writes.
 * Once the files are written it prints their paths, then the description entry and the statistics,
 * which the user must paste into the series by hand. The passage action looks its word up in
 * EpisodeScaffold.Types and prints the result without touching a file.
 */
using System.CommandLine;
using System.Globalization;
using Storyloom.Authoring;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom new episode FILE [--lang fr,en] [--title T]`: writes a small episode to start from,
/// one file per language, and prints the series description entry and statistics it needs;
/// `storyloom new passage TYPE [--lang L]`: prints one passage of that type to paste.
/// </summary>
internal static class NewCommand
{
    public static Command Create(GlobalOptions globals)
    {
        // Neither subcommand reads the settings, so the globals stop here.
        _ = globals;
        var command = new Command("new", "Start something new from a template: an episode (its files, and the series entries it needs) or a passage to paste");
        command.Subcommands.Add(Episode());
        command.Subcommands.Add(Passage());
        return command;
    }

    private static Command Episode()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The episode file to write, named as the series names it (E8-zov.xml); the other languages' files go beside it (E8-zov.en.xml)" };
        var langs = new Option<string>("--lang") { Description = "The languages to write, comma-separated, the first one in FILE", HelpName = "fr,en", DefaultValueFactory = _ => "fr,en" };
        var title = new Option<string?>("--title") { Description = "The episode's title, on its title card and in the description entry", HelpName = "TEXT" };
        var command = new Command("episode", "Write a small episode that lints clean (a title card, a dialog, a choice with a lock, an assignment, a condition, an end) and print the series description entry and statistics it needs");
        command.Arguments.Add(file);
        command.Options.Add(langs);
        command.Options.Add(title);
        command.SetAction(result =>
        {
            var target = result.GetValue(file)!;
            // Empty items are kept, not dropped: "fr,,en" gives three items and "" gives one, so
            // an empty item has to be caught by the LanguageCodes test below.
            var languages = (result.GetValue(langs) ?? "").Split(',', StringSplitOptions.TrimEntries);
            if (languages.Length == 0 || languages.Any(l => !EpisodeScaffold.LanguageCodes.Contains(l)) || languages.Distinct().Count() != languages.Length)
            {
                return CommandErrors.Usage(result, $"--lang takes languages separated by commas, each once, from: {string.Join(", ", EpisodeScaffold.LanguageCodes)}");
            }

            var name = target.Name;
            // A name that TryParseEpisodeFile refuses counts as episode 1. The number goes into
            // the written text, the description entry and the statistics path alike.
            var number = SeriesLayout.TryParseEpisodeFile(name, out var n, out _) ? n : 1;
            // The first language takes FILE exactly as named and the others get a sibling:
            // E8-zov.xml with "fr,en" gives E8-zov.xml for fr and E8-zov.en.xml for en.
            var paths = languages.Select((l, i) => (Language: l, Path: i == 0 ? target.FullName : Sibling(target, l))).ToList();
            // E8-zov.en.xml with "fr,en" would give both languages one path, since Sibling
            // rebuilds the name from the number 8 and "en". Without this test the second write
            // would fail after the first had been made.
            if (paths.Select(p => p.Path).Distinct(StringComparer.Ordinal).Count() != paths.Count)
            {
                return CommandErrors.Usage(result, $"{name} is the name of another language's file; name FILE for the first language of --lang");
            }

            // Returns on its first turn, so it names the first path that exists. It looks at every
            // path before any is written, so a refusal here leaves the disk as it was.
            foreach (var (_, path) in paths.Where(p => File.Exists(p.Path)))
            {
                return CommandErrors.Usage(result, $"{path} already exists; new writes only new files");
            }

            try
            {
                foreach (var (language, path) in paths)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // CreateNew makes the open fail with an IOException if the file has appeared
                    // since the check above, so nothing is overwritten. The writer is disposed
                    // before the stream, which flushes its text while the stream is still open.
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(stream);
                    writer.Write(EpisodeScaffold.Episode(number, language, result.GetValue(title)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CommandErrors.Failed(result, e.Message);
            }

            var output = result.InvocationConfiguration.Output;
            foreach (var (_, path) in paths)
            {
                output.WriteLine($"wrote {path}");
            }

            // The scaffold was given the title as typed, null included; the description entry
            // needs a text, so a missing or empty title falls back here.
            var shownTitle = result.GetValue(title) is { Length: > 0 } given ? given.Trim() : "New episode";
            output.WriteLine();
            output.WriteLine("For the series to play it, add it to its season's \"episodes\" in both series descriptions (an id no other episode has):");
            output.WriteLine("  " + EpisodeScaffold.DescriptionEntry(number, shownTitle));
            output.WriteLine($"and give it its readers' shares, in {Statistics(number)}:");
            output.WriteLine("  " + EpisodeScaffold.Statistics());
            return ExitCodes.Ok;
        });
        return command;
    }

    private static Command Passage()
    {
        var type = new Argument<string>("TYPE") { Description = "The passage type: " + string.Join(", ", EpisodeScaffold.Types.Select(t => t.Word)) };
        // One value from a fixed list, so the parser itself refuses a wrong one before the action
        // runs, unlike the comma-separated --lang of `new episode`.
        var lang = new Option<string>("--lang") { Description = "The language of its texts", HelpName = "fr|en", DefaultValueFactory = _ => "fr" }.AcceptOnlyFromAmong([.. EpisodeScaffold.LanguageCodes]);
        var command = new Command("passage", "Print a passage of a type, to paste among an episode's passages (its id and targets are placeholders to rename)");
        command.Arguments.Add(type);
        command.Options.Add(lang);
        command.SetAction(result =>
        {
            var word = result.GetValue(type) ?? "";
            // The word must match exactly. When nothing matches, FirstOrDefault gives a default
            // whose Word is null, which the pattern treats as not found.
            if (EpisodeScaffold.Types.FirstOrDefault(t => t.Word == word) is not { Word: not null } found)
            {
                return CommandErrors.Usage(result, $"\"{word}\" is no passage type; the types are {string.Join(", ", EpisodeScaffold.Types.Select(t => t.Word))}");
            }

            result.InvocationConfiguration.Output.Write(EpisodeScaffold.Passage(found.Type, result.GetValue(lang) ?? "fr"));
            return ExitCodes.Ok;
        });
        return command;
    }

    // E8-zov.xml gets E8-zov.en.xml; any other name.xml gets name.en.xml.
    private static string Sibling(FileInfo file, string language)
    {
        var folder = file.DirectoryName ?? "";
        // Only the last extension is split off in the second case: a.b.xml becomes a.b.en.xml.
        return SeriesLayout.TryParseEpisodeFile(file.Name, out var number, out _)
            ? Path.Combine(folder, SeriesLayout.EpisodeFile(number, language))
            : Path.Combine(folder, Path.GetFileNameWithoutExtension(file.Name) + "." + language + Path.GetExtension(file.Name));
    }

    /// <summary>
    /// The parts are joined as plain text with no separator put in, and the number is formatted the
    /// same under every system culture.
    /// </summary>
    private static string Statistics(int number) => Storyloom.Logic.ChoiceStatistics.Folder + number.ToString(CultureInfo.InvariantCulture) + ".json";
}

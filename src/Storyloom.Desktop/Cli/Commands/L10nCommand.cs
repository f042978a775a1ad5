/*
 * Carries an episode's texts out to a translation file and back into an episode of the target
 * language. Export reads the source episode, with the target episode and the earlier translation
 * file where they exist, and stores the source's path relative to the file it writes. Import
 * follows that path back to the source and builds the target episode from its structure. The two
 * share no state but these files, so moving one of them without the other breaks the path between
 * them.
 */
using System.CommandLine;
using Storyloom.Authoring;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>
/// `storyloom l10n export EPISODE --lang L [--out FILE.xlf]` and `storyloom l10n import FILE.xlf
/// [--out FILE.xml]`: one source language, translation files (XLIFF 2.0) for the others.
/// </summary>
internal static class L10nCommand
{
    public static Command Create(GlobalOptions globals)
    {
        _ = globals;
        var command = new Command("l10n", "Translate an episode through XLIFF 2.0 files: export its texts with their translations, import a translation file into the target language's episode");
        command.Subcommands.Add(Export());
        command.Subcommands.Add(Import());
        return command;
    }

    private static Command Export()
    {
        var episode = new Argument<FileInfo>("EPISODE") { Description = "The source language's episode file (E3-zov.xml)" };
        var lang = new Option<string>("--lang") { Description = "The target language", HelpName = "fr|en", Required = true }.AcceptOnlyFromAmong("fr", "en");
        var output = new Option<FileInfo?>("--out") { Description = "The translation file to write (default: beside the episode, E3-zov.en.xlf); one there already says what its translations were made from", HelpName = "FILE.xlf" };
        var command = new Command("export", "Write the episode's texts, each with its translation (from the target language's episode file when there is one) and the translation's state: translated, needs review, new");
        command.Arguments.Add(episode);
        command.Options.Add(lang);
        command.Options.Add(output);
        command.SetAction(result =>
        {
            var source = result.GetValue(episode)!;
            if (!source.Exists)
            {
                return CommandErrors.Usage(result, $"{source.FullName}: no such file");
            }

            var target = result.GetValue(lang)!;
            // A file name outside the series pattern is taken as French, so exporting such a file
            // with "--lang fr" is refused just below.
            var sourceLanguage = SeriesLayout.TryParseEpisodeFile(source.Name, out var number, out var language) ? language : "fr";
            if (sourceLanguage == target)
            {
                return CommandErrors.Usage(result, $"{source.Name} is already in \"{target}\": give the source language's file");
            }

            var folder = source.DirectoryName ?? "";
            // A numbered episode gets its name from SeriesLayout, another keeps its own with the
            // language added: "draft.xml" for "en" becomes "draft.en" plus the episode extension.
            // The translation file's default name is built the same way.
            var targetEpisode = Path.Combine(folder, number > 0 ? SeriesLayout.EpisodeFile(number, target) : Path.GetFileNameWithoutExtension(source.Name) + "." + target + SeriesLayout.EpisodeExtension);
            var xlf = result.GetValue(output)?.FullName
                ?? Path.Combine(folder, number > 0 ? SeriesLayout.TranslationFile(number, target) : Path.GetFileNameWithoutExtension(targetEpisode) + SeriesLayout.TranslationExtension);
            try
            {
                // The earlier translation file must be read before the write below replaces it, as
                // both use the same path. If it cannot be read, the exception ends the export and
                // the file stays as it was.
                var previous = File.Exists(xlf) ? XliffFile.Read(xlf, File.ReadAllText(xlf)) : null;
                // The path is relative to the translation file's folder, which Import starts from,
                // and uses forward slashes so that it reads on other systems too. With the episode
                // at /s/E3-zov.xml and the output at /s/tr/a.xlf it is "../E3-zov.xml".
                var original = Path.GetRelativePath(Path.GetDirectoryName(xlf)!, source.FullName).Replace('\\', '/');
                // A target episode that does not exist yet is passed as null and is no error; a
                // first export has none.
                var file = Translations.Export(original, File.ReadAllText(source.FullName), sourceLanguage, target, File.Exists(targetEpisode) ? File.ReadAllText(targetEpisode) : null, previous);
                // Write builds the whole text before WriteAllText opens the path, so a failure
                // while building it leaves an earlier file untouched.
                File.WriteAllText(xlf, file.Write());
                // A state that no text is in has no entry in this dictionary; GetValueOrDefault
                // then prints it as 0.
                var counts = file.Units.GroupBy(u => u.State).ToDictionary(g => g.Key, g => g.Count());
                result.InvocationConfiguration.Output.WriteLine(
                    $"wrote {xlf}: {file.Units.Count} texts, {counts.GetValueOrDefault(TranslationState.Translated)} translated, {counts.GetValueOrDefault(TranslationState.NeedsReview)} to review, {counts.GetValueOrDefault(TranslationState.New)} new");
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is TranslationFileException or System.Xml.XmlException or IOException or UnauthorizedAccessException)
            {
                return CommandErrors.Failed(result, e.Message);
            }
        });
        return command;
    }

    private static Command Import()
    {
        var xlf = new Argument<FileInfo>("FILE.xlf") { Description = "The translation file" };
        var output = new Option<FileInfo?>("--out") { Description = "The episode file to write (default: the target language's file beside the source, E3-zov.en.xml)", HelpName = "FILE.xml" };
        var command = new Command("import", "Write the target language's episode from the source episode's structure and the translation file's texts; report texts not translated, or translated from an older source");
        command.Arguments.Add(xlf);
        command.Options.Add(output);
        command.SetAction(result =>
        {
            var given = result.GetValue(xlf)!;
            if (!given.Exists)
            {
                return CommandErrors.Usage(result, $"{given.FullName}: no such file");
            }

            try
            {
                var translations = XliffFile.Read(given.ToString(), File.ReadAllText(given.FullName));
                // The stored path is resolved from the translation file's folder and not from the
                // working directory: "../E3-zov.xml" in /s/tr/a.xlf leads to /s/E3-zov.xml.
                // Path.Combine takes a rooted path as it stands.
                var source = Path.GetFullPath(Path.Combine(given.DirectoryName ?? "", translations.Original));
                if (!File.Exists(source))
                {
                    return CommandErrors.Failed(result, $"{given}: its source episode {translations.Original} is not there ({source})");
                }

                var name = Path.GetFileName(source);
                // The default target lies beside the source episode, even when the translation
                // file is kept in another folder.
                var target = result.GetValue(output)?.FullName ?? Path.Combine(Path.GetDirectoryName(source)!,
                    SeriesLayout.TryParseEpisodeFile(name, out var number, out _) ? SeriesLayout.EpisodeFile(number, translations.TargetLanguage) : Path.GetFileNameWithoutExtension(name) + "." + translations.TargetLanguage + SeriesLayout.EpisodeExtension);
                // The source is read as it is now, which may differ from what was exported.
                // Problems with single texts come back in the list and do not stop the import.
                var episode = Translations.Import(translations, File.ReadAllText(source), out var problems);

                // The episode must read before it replaces anything.
                new EpisodeReader(new Storyloom.Logic.StoryLogic { CarriesOver = false }).ReadEpisode(episode, new Episode(), Path.GetFileName(target));
                // Reached only when ReadEpisode did not throw; the Episode it filled is discarded.
                // After an EpisodeReadException the target keeps its old content.
                File.WriteAllText(target, episode);
                var error = result.InvocationConfiguration.Error;
                foreach (var (id, problem) in problems)
                {
                    error.WriteLine($"{given}: {id}: {problem}");
                }

                result.InvocationConfiguration.Output.WriteLine($"wrote {target}" + (problems.Count > 0 ? $" ({problems.Count} text{(problems.Count == 1 ? "" : "s")} to look at, on standard error)" : ""));
                // Texts with problems still end in success, so a script that cares about them has
                // to look at standard error.
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is TranslationFileException or EpisodeReadException or System.Xml.XmlException or IOException or UnauthorizedAccessException)
            {
                return CommandErrors.Failed(result, e.Message);
            }
        });
        return command;
    }
}

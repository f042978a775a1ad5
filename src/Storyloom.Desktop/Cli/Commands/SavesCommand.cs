/*
 * Gives a maintainer or a support case a view of the save files without starting the app. Both
 * subcommands resolve the data folder through the global settings; `list` prints paths relative to
 * it, and `dump` accepts those same paths through Locate. Dumping derives the password from the
 * device identifier, decrypts through SaveFileStore and prints indented JSON. Listing is not
 * purely a read: it first removes stale temporary files from the save folder. Expected failures
 * become exit codes with a message through CommandErrors.
 */
using System.Buffers;
using System.CommandLine;
using System.Globalization;
using System.Text;
using Storyloom.Engine.Platform;
using Storyloom.Saves;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>`storyloom saves dump FILE` and `storyloom saves list`: look into the encrypted save files.</summary>
internal static class SavesCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var command = new Command("saves", "Look into the encrypted save files");
        command.Subcommands.Add(CreateDump(globals));
        command.Subcommands.Add(CreateList(globals));
        return command;
    }

    private static Command CreateDump(GlobalOptions globals)
    {
        var file = new Argument<string>("FILE")
        {
            Description = "The save file to decrypt, as given or relative to the data folder (as `saves list` shows it: sgv/user.sgv)",
            CustomParser = PathArguments.Text,
        };
        var command = new Command("dump", "Decrypt a save file and print its JSON content (a file from another device needs that device's --device-id)");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            var settings = globals.Settings(result);
            var given = result.GetValue(file)!;
            // Locate accepts files only, so a folder also ends up here; the next test gives it a
            // message of its own.
            if (Locate(given, settings.DataFolder) is not { } path)
            {
                if (Directory.Exists(given))
                {
                    return CommandErrors.Usage(result, $"{given} is a folder, not a save file (`saves list` shows the save files)");
                }

                // A rooted path was not looked for under the data folder, so the message mentions
                // that folder for relative paths only.
                var inData = Path.IsPathRooted(given) ? "" : $" nor in the data folder {settings.DataFolder}";
                return CommandErrors.Usage(result, $"save file {given}: no such file here{inData}");
            }

            string password;
            // Getting the identifier can itself fail on file access. It has its own try so that
            // the message blames the identifier and not the save file.
            try
            {
                password = settings.DeviceId;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CommandErrors.Failed(result, $"cannot find this device's identifier: {e.Message}");
            }

            try
            {
                // The password is the device identifier, so a file written on another device needs
                // that device's identifier in the settings. A null result is turned into an
                // exception that carries the path.
                var content = SaveFileStore.LoadFile(path, SaveFileCipher.PasswordBytes(password), path)
                    ?? throw new SaveFileNotFoundException(path);
                // The size is only a starting capacity and the buffer grows when the indentation
                // needs more. The added 1024 also keeps it above zero for empty content, which
                // ArrayBufferWriter requires.
                var text = new ArrayBufferWriter<byte>(content.Utf8.Length + 1024);
                content.WriteIndented(text);
                result.InvocationConfiguration.Output.WriteLine(Encoding.UTF8.GetString(text.WrittenSpan));
                return ExitCodes.Ok;
            }
            catch (SaveFileException e)
            {
                return CommandErrors.Failed(result, e.Message);
            }
        });
        return command;
    }

    /// <summary>
    /// The file as given when it is there; else, for a relative path, the same path under the data
    /// folder, the form `saves list` prints. Null when neither is a file.
    /// </summary>
    private static string? Locate(string given, string dataFolder)
    {
        // A relative path is tried against the current directory first, so a file there wins over
        // one of the same relative path in the data folder.
        var asGiven = Path.GetFullPath(given);
        if (File.Exists(asGiven))
        {
            return asGiven;
        }

        // Path.Combine drops its first part when the second is rooted, so going on would only test
        // the same path again.
        if (Path.IsPathRooted(given))
        {
            return null;
        }

        var inData = Path.GetFullPath(Path.Combine(dataFolder, given));
        return File.Exists(inData) ? inData : null;
    }

    private static Command CreateList(GlobalOptions globals)
    {
        var command = new Command("list", "List the save files of the data folder with their size and modification time");
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var dataFolder = globals.Settings(result).DataFolder;
            // The trailing slash goes so that the folder reads as a plain path in the messages.
            var folder = Path.Combine(dataFolder, SavePaths.Folder.TrimEnd('/'));
            IReadOnlyList<SaveFileInfo> files;
            try
            {
                // A crash or a kill in the middle of a write leaves its temporary file; every store
                // that opens the folder removes it, and so does the listing.
                if (AtomicFile.RemoveStale(folder) is var removed and > 0)
                {
                    result.InvocationConfiguration.Error.WriteLine($"removed {removed} temporary file{(removed == 1 ? "" : "s")} that interrupted writes left in {SavePaths.Folder}");
                }

                files = SaveFileStore.ListFiles(dataFolder);
            }
            catch (SaveFileException e)
            {
                return CommandErrors.Failed(result, e.Message);
            }

            // Must come before WriteTable, whose Max calls throw on an empty list.
            if (files.Count == 0)
            {
                output.WriteLine($"no save files in {folder}");
                return ExitCodes.Ok;
            }

            WriteTable(output, files);
            var total = files.Sum(f => f.Length);
            output.WriteLine($"{files.Count} save file{(files.Count == 1 ? "" : "s")}, {Bytes(total)} bytes, in {folder}");
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Sizes the columns from the formatted rows, so the list must not be empty. Names are padded
    /// on the right and sizes on the left, which lines up the digits; times are converted from UTC
    /// to local time.
    /// </summary>
    private static void WriteTable(TextWriter output, IReadOnlyList<SaveFileInfo> files)
    {
        var rows = files.Select(f => (f.RelativePath, Bytes(f.Length), f.LastWriteTimeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))).ToList();
        // The heading sets the least width: with sgv/user.sgv as the longest name the column is 12
        // wide, and it is never under the 4 of "FILE".
        var nameWidth = Math.Max("FILE".Length, rows.Max(r => r.RelativePath.Length));
        var sizeWidth = Math.Max("SIZE".Length, rows.Max(r => r.Item2.Length));
        output.WriteLine($"{"FILE".PadRight(nameWidth)}  {"SIZE".PadLeft(sizeWidth)}  MODIFIED");
        foreach (var (name, size, modified) in rows)
        {
            output.WriteLine($"{name.PadRight(nameWidth)}  {size.PadLeft(sizeWidth)}  {modified}");
        }
    }

    /// <summary>
    /// Groups digits with commas under every system culture: 1234567 gives 1,234,567.
    /// </summary>
    private static string Bytes(long count) => count.ToString("N0", CultureInfo.InvariantCulture);
}

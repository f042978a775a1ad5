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
        var file = new Argument<string>("FILE") { Description = "The save file to decrypt" };
        var command = new Command("dump", "Decrypt a save file and print its JSON content (a file from another device needs that device's --device-id)");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            var settings = globals.Settings(result);
            var path = result.GetValue(file)!;
            try
            {
                var password = settings.DeviceId;
                var content = SaveFileStore.LoadFile(Path.GetFullPath(path), SaveFileCipher.PasswordBytes(password), path)
                    ?? throw new SaveFileNotFoundException(path);
                var text = new ArrayBufferWriter<byte>(content.Utf8.Length + 1024);
                content.WriteIndented(text);
                output.WriteLine(Encoding.UTF8.GetString(text.WrittenSpan));
                return 0;
            }
            catch (SaveFileException e)
            {
                error.WriteLine($"error: {e.Message}");
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"error: cannot find this device's identifier: {e.Message}");
                return 1;
            }
        });
        return command;
    }

    private static Command CreateList(GlobalOptions globals)
    {
        var command = new Command("list", "List the save files of the data folder with their size and modification time");
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            var dataFolder = globals.Settings(result).DataFolder;
            var folder = Path.Combine(dataFolder, SavePaths.Folder.TrimEnd('/'));
            IReadOnlyList<SaveFileInfo> files;
            try
            {
                files = SaveFileStore.ListFiles(dataFolder);
            }
            catch (SaveFileException e)
            {
                error.WriteLine($"error: {e.Message}");
                return 1;
            }

            if (files.Count == 0)
            {
                output.WriteLine($"no save files in {folder}");
                return 0;
            }

            WriteTable(output, files);
            var total = files.Sum(f => f.Length);
            output.WriteLine($"{files.Count} save file{(files.Count == 1 ? "" : "s")}, {Bytes(total)} bytes, in {folder}");
            return 0;
        });
        return command;
    }

    private static void WriteTable(TextWriter output, IReadOnlyList<SaveFileInfo> files)
    {
        var rows = files.Select(f => (f.RelativePath, Bytes(f.Length), f.LastWriteTimeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))).ToList();
        var nameWidth = Math.Max("FILE".Length, rows.Max(r => r.RelativePath.Length));
        var sizeWidth = Math.Max("SIZE".Length, rows.Max(r => r.Item2.Length));
        output.WriteLine($"{"FILE".PadRight(nameWidth)}  {"SIZE".PadLeft(sizeWidth)}  MODIFIED");
        foreach (var (name, size, modified) in rows)
        {
            output.WriteLine($"{name.PadRight(nameWidth)}  {size.PadLeft(sizeWidth)}  {modified}");
        }
    }

    private static string Bytes(long count) => count.ToString("N0", CultureInfo.InvariantCulture);
}

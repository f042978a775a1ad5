/*
 * Covers `saves dump` and `saves list` against real save files in a temporary data folder.
 * `WriteSerie` fills the folder through `SaveFileStore`, then `Run` calls the command line in this
 * process and returns its exit code, output and error text. A dump can only read a file when it is
 * given, or works out, the device id the file was written with, so most tests turn on which id
 * each side uses.
 */
using System.Text.Json.Nodes;
using Storyloom.Desktop.Cli;
using Storyloom.Engine.Platform;
using Storyloom.Saves;

namespace Storyloom.Desktop.Tests;

public sealed class SavesCommandTests : IDisposable
{
    private const string DeviceId = "device-of-the-test";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("storyloom-cli-saves-");

    public void Dispose() => _data.Delete(recursive: true);

    private string Data => _data.FullName;

    /// <summary>
    /// Must name the same file as `SavePaths.Serie(8)` under the data folder, because `WriteSerie`
    /// writes through the latter and the tests read through this.
    /// </summary>
    private string SerieFile => Path.Combine(Data, "sgv", "serie-8.sgv");

    /// <summary>
    /// Attribute arguments must be constants and the temporary folder is known only at run time, so
    /// `{file}` stands in the rows until `Run` replaces it. The rows differ only in where
    /// `--device-id` comes: after, before or between the command's words.
    /// </summary>
    [Theory]
    [InlineData("saves", "dump", "{file}", "--device-id", DeviceId)]
    [InlineData("--device-id", DeviceId, "saves", "dump", "{file}")]
    [InlineData("saves", "--device-id", DeviceId, "dump", "{file}")]
    public void Dump_prints_the_indented_content_of_a_file_decrypted_with_the_given_device_id(params string[] args)
    {
        WriteSerie(new SaveFileStore(Data, DeviceId));

        var (code, output, error) = Run(args);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        var content = JsonNode.Parse(output)!.AsObject();
        Assert.Equal("« Bonjour » — déjà", content["episode-8-12"]!["text"]!.GetValue<string>());
        // The order counts as well as the names: the keys come out as `WriteSerie` wrote them.
        Assert.Equal(["serie-8", "episode-8-12"], content.Select(p => p.Key));
        Assert.Contains("\n  \"serie-8\": {", output.Replace("\r\n", "\n"));
    }

    [Fact]
    public void Dump_without_a_device_id_uses_this_device_identifier()
    {
        // The id is resolved from the same data folder that the command is given below. With a
        // different folder on either side the two ids could differ and the file would not decrypt.
        WriteSerie(new SaveFileStore(Data, DeviceIdentity.Resolve(null, Data)));

        var (code, output, error) = Run("saves", "dump", SerieFile, "--data-dir", Data);

        Assert.Equal((0, ""), (code, error));
        Assert.Contains("\"episode-8-12\"", output);
    }

    /// <summary>
    /// The actions are static and receive only the file's path, so they go up two levels, from
    /// `sgv/serie-8.sgv` to the data folder, to open a store. The truncated row writes a whole save
    /// first and keeps its first 40 bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> UnreadableFiles => new()
    {
        { "written on another device", path => WriteSerie(new SaveFileStore(Path.GetDirectoryName(Path.GetDirectoryName(path))!, "another-device")) },
        { "truncated", path => { WriteSerie(new SaveFileStore(Path.GetDirectoryName(Path.GetDirectoryName(path))!, DeviceId)); File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]); } },
        { "not a save file", path => { Directory.CreateDirectory(Path.GetDirectoryName(path)!); File.WriteAllText(path, "{\"plain\": \"json\"}"); } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Dump_of_a_file_it_cannot_read_gives_one_error_line_and_exit_code_1(string problem, Action<string> make)
    {
        make(SerieFile);

        var (code, output, error) = Run("saves", "dump", SerieFile, "--device-id", DeviceId);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: save file " + SerieFile, line);
        // The error must not repeat the device id, since it is what the file is decrypted with.
        Assert.DoesNotContain(DeviceId, line);
        // `problem` only labels the row in the test results; the discard marks it as used.
        _ = problem;
    }

    [Fact]
    public void Dump_with_the_wrong_device_id_says_so_instead_of_the_decoder_s_complaint()
    {
        WriteSerie(new SaveFileStore(Data, "another-device"));

        var (code, output, error) = Run("saves", "dump", SerieFile, "--device-id", DeviceId);

        Assert.Equal((ExitCodes.Failed, ""), (code, output));
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: save file {SerieFile} ", line, StringComparison.Ordinal);
        Assert.Contains("cannot be decrypted with this device id", line, StringComparison.Ordinal);
        // Neither word may show through: a wrong key has to be reported as such, not as the
        // failure it causes further down in the decoding.
        Assert.DoesNotContain("compress", line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("padding", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Dump_finds_a_path_as_list_prints_it_relative_to_the_data_folder()
    {
        WriteSerie(new SaveFileStore(Data, DeviceId));
        // Guards the premise of the test. If the file also existed under the current folder, the
        // dump could succeed without looking in the data folder.
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "sgv", "serie-8.sgv")));

        var (code, output, error) = Run("saves", "dump", "sgv/serie-8.sgv", "--data-dir", Data, "--device-id", DeviceId);

        Assert.Equal((ExitCodes.Ok, ""), (code, error));
        Assert.Contains("\"episode-8-12\"", output);
    }

    /// <summary>
    /// A relative path is tried in two places and the message names both. An absolute path has only
    /// one place to be, so its message leaves the data folder out.
    /// </summary>
    [Theory]
    [InlineData("sgv/serie-9.sgv", "save file sgv/serie-9.sgv: no such file here nor in the data folder ")]
    [InlineData("/no/such/folder/serie-9.sgv", "save file /no/such/folder/serie-9.sgv: no such file here (see")]
    public void Dump_of_a_file_that_is_nowhere_is_a_usage_error_saying_where_it_looked(string path, string message)
    {
        var (code, output, error) = Run("saves", "dump", path, "--data-dir", Data, "--device-id", DeviceId);

        Assert.Equal((ExitCodes.Usage, ""), (code, output));
        Assert.StartsWith("error: " + message, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void List_shows_each_save_file_with_its_size_and_time_in_aligned_columns()
    {
        var store = new SaveFileStore(Data, DeviceId);
        WriteSerie(store);
        store.Write(SavePaths.User, "user", new JsonObject { ["language"] = "fr" });
        // A file without the save extension, which must not be listed: the four lines expected
        // below are the heading, two saves and the summary.
        File.WriteAllText(Path.Combine(Data, "sgv", "notes.txt"), "not a save");

        var (code, output, error) = Run("saves", "list", "--data-dir", Data);

        Assert.Equal((0, ""), (code, error));
        var lines = output.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^FILE +SIZE  MODIFIED$", lines[0]);
        // Sizes are printed with a comma between thousands whatever the machine's culture, so 1234
        // would read `1,234`.
        var serieSize = new FileInfo(SerieFile).Length.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Matches($@"^sgv/serie-8\.sgv +{serieSize}  \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d$", lines[1]);
        Assert.StartsWith("sgv/user.sgv ", lines[2]);
        // The time is the last 19 characters of its line, so the line's length less 19 is where
        // its column starts, which must be where the heading starts.
        Assert.Equal(lines[0].IndexOf("MODIFIED", StringComparison.Ordinal), lines[2].Length - "yyyy-MM-dd HH:mm:ss".Length);
        Assert.StartsWith("2 save files, ", lines[3]);
    }

    [Fact]
    public void List_removes_the_temporary_files_that_interrupted_writes_left_and_keeps_one_being_written()
    {
        WriteSerie(new SaveFileStore(Data, DeviceId));
        var folder = Path.Combine(Data, "sgv");
        // The process id 2147483646 runs nowhere; this process's own is a write in progress.
        var left = Path.Combine(folder, "serie-8.sgv.2147483646-0123456789ab.tmp");
        // This process is certain to be running during the test, so its id marks the file as still
        // in use, and the command must leave it alone.
        var writing = Path.Combine(folder, $"serie-8.sgv.{Environment.ProcessId}-0123456789ab.tmp");
        File.WriteAllText(left, "half a save");
        File.WriteAllText(writing, "a save being written");

        var (code, output, error) = Run("saves", "list", "--data-dir", Data);

        Assert.Equal(0, code);
        Assert.Equal("removed 1 temporary file that interrupted writes left in sgv/", error.TrimEnd());
        Assert.False(File.Exists(left));
        Assert.True(File.Exists(writing));
        Assert.DoesNotContain(".tmp", output, StringComparison.Ordinal);
    }

    [Fact]
    public void List_of_a_data_folder_without_saves_says_so()
    {
        // Nothing has been written, so not even the `sgv` folder exists. That is a normal answer
        // on the output, with exit code 0.
        var (code, output, error) = Run("saves", "list", "--data-dir", Data);

        Assert.Equal((0, ""), (code, error));
        Assert.Equal($"no save files in {Path.Combine(Data, "sgv")}", output.TrimEnd());
    }

    /// <summary>
    /// Both writes go to the same file under different keys, and the second must keep what the
    /// first stored: the dump test expects both keys. The accents and quotation marks check that
    /// text survives the round trip.
    /// </summary>
    private static void WriteSerie(SaveFileStore store)
    {
        store.Write(SavePaths.Serie(8), SavePaths.SerieKey(8), new JsonObject { ["currentSeason"] = 1, ["currentEpisode"] = 12 });
        store.Write(SavePaths.Serie(8), SavePaths.EpisodeKey(8, 12), new JsonObject { ["idCurrentPassage"] = "p2", ["text"] = "« Bonjour » — déjà" });
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        // Only an argument that is exactly `{file}` is replaced; the others pass through
        // unchanged.
        args = [.. args.Select(a => a == "{file}" ? SerieFile : a)];
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = StoryloomCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}

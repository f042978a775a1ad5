using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Storyloom.Engine.Tests.Logging;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

/// <summary>
/// A real file system out of room (a tmpfs, as root) at each stage of a write: the temporary file
/// cannot be made, its bytes cannot be flushed, or it cannot be renamed into place.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Path1 = "sgv/serie-1.sgv";

    private readonly DirectoryInfo _parent = Directory.CreateTempSubdirectory("storyloom-full-");
    private readonly SmallTmpfs _disk;

    public FullDiskTests()
    {
        // Few inodes, so that running out of them (the opening) is quick to arrange.
        _disk = SmallTmpfs.Mount(_parent.FullName, "256k", inodes: 64);
    }

    public void Dispose()
    {
        _disk.Dispose();
        _parent.Delete(recursive: true);
    }

    [RootTmpfsTheory]
    [InlineData("opening", false)]
    [InlineData("opening", true)]
    [InlineData("first flush", false)]
    [InlineData("first flush", true)]
    [InlineData("rename", false)]
    [InlineData("rename", true)]
    public void A_write_that_runs_out_of_room_fails_as_a_write_error_and_leaves_the_old_file_and_no_temporary_file(string stage, bool deferred)
    {
        var store = new SaveFileStore(_disk.Path, SaveTestFolder.Password) { DeferCommits = deferred };
        var target = stage == "rename" ? "sgv/serie-2.sgv" : Path1;
        store.Write(Path1, "user", new JsonObject { ["name"] = "kept" });
        store.WaitForCommits();
        var before = File.ReadAllBytes(Full(Path1));
        var hogs = Block(stage, target);

        var failure = Write(store, target, Incompressible(40_000));

        Assert.NotNull(failure);
        Assert.Contains(target, failure.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Full(Path1)));
        Assert.Empty(Directory.GetFiles(Full("sgv"), "*" + AtomicFile.TemporarySuffix));

        // Once there is room again the same store writes as before: nothing was left half done.
        foreach (var hog in hogs)
        {
            File.Delete(hog);
        }

        Assert.Null(Write(store, Path1, new JsonObject { ["n"] = 2 }));
        Assert.Equal(2, new SaveFileStore(_disk.Path, SaveTestFolder.Password).Read(Path1, "episode")!["n"]!.GetValue<int>());
    }

    // The write error, from the call itself or, for a deferred write, from its commit; null when it was written.
    private static SaveFileWriteException? Write(SaveFileStore store, string path, JsonNode value)
    {
        try
        {
            store.Write(path, "episode", value);
        }
        catch (SaveFileWriteException e)
        {
            return e;
        }

        store.WaitForCommits();
        return store.TryTakeCommitFailure(out var late) ? late : null;
    }

    // Takes away what the stage needs; returns the files to delete to give it back.
    private List<string> Block(string stage, string target)
    {
        var hogs = new List<string>();
        switch (stage)
        {
            case "opening":
                // Every inode taken: no temporary file can be made.
                for (var n = 0; ; n++)
                {
                    var hog = Full("hog-" + n);
                    try
                    {
                        File.WriteAllBytes(hog, []);
                    }
                    catch (IOException)
                    {
                        return hogs;
                    }

                    hogs.Add(hog);
                }

            case "first flush":
                // Every block taken: the temporary file opens, but its bytes (fewer than its buffer
                // holds) meet the full disk when they are flushed.
                var file = Full("hog");
                hogs.Add(file);
                using (var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    var block = new byte[4096];
                    try
                    {
                        while (true)
                        {
                            stream.Write(block);
                        }
                    }
                    catch (IOException)
                    {
                        return hogs;
                    }
                }

            default:
                // A folder where the file should be: the bytes reach the disk and the rename fails.
                Directory.CreateDirectory(Full(target));
                File.WriteAllText(Path.Combine(Full(target), "in-the-way"), "x");
                return hogs;
        }
    }

    private string Full(string relative) => Path.Combine(_disk.Path, relative);

    // Random text compresses little, so the record stays about as big once written.
    private static JsonNode Incompressible(int length) =>
        new JsonObject { ["noise"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(length * 3 / 4)) };
}

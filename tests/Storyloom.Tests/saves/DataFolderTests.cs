/*
 * Checks file modes and leftover temporary files in a data folder after a store has been opened on
 * it. Each test first ends the store that StoreUnderTest brings, arranges the folder by hand, then
 * opens a store and looks at the disk. Two tests compare Unix modes and are marked for Unix; the
 * third depends on file names, ages and process ids. Variables.user is static state, and xunit
 * does not run tests of one collection in parallel with each other.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Storyloom.Engine.Platform;
using Storyloom.Saves;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Saves;

/// <summary>What a store finds and leaves in the data folder: who may read it, and what crashes left.</summary>
[Collection(AppStateCollection.Name)]
public class DataFolderTests
{
    /// <summary>
    /// Mode 0600, expected of the files a store makes or takes over.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Mode 0700: without the execute bit even the owner could not reach the files inside a folder.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    /// <summary>
    /// Mode 0644, set by hand on files so that a later tightening, or its absence, can be seen.
    /// </summary>
    private const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// Mode 0755, the folder counterpart of 0644.
    /// </summary>
    private const UnixFileMode OpenFolder = PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void The_files_a_store_makes_are_open_to_their_user_alone()
    {
        using var saves = new StoreUnderTest();
        saves.Store.Destroy();
        // The test does not create this folder itself, so the modes checked below come from the
        // code that made it.
        var data = Path.Combine(saves.Root, "new", "data");
        var id = DeviceIdentity.Resolve(null, data, machineId: null, userName: "lea");
        var store = new Manager_Save(data, id);
        Variables.user = new User("fr");
        store.SaveUser();
        // Puts three bytes the store did not write in place of the save and opens them to
        // everyone, so the second SaveUser must end at 0600 from a bad starting point.
        File.WriteAllBytes(Path.Combine(data, SavePaths.User), [1, 2, 3]);
        File.SetUnixFileMode(Path.Combine(data, SavePaths.User), Open);
        store.SaveUser();
        var preferences = new Preferences(Path.Combine(data, "preferences.json"));
        preferences.SetInt("audio", 1);
        Assert.True(preferences.Save());
        store.Destroy();

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, "sgv")));
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so the count is pinned too; a change that adds or
        // drops a file in the data folder has to update it.
        Assert.Equal(4, files.Length);
        // The name is on both sides of the pair, so only the mode can differ, and a failure shows
        // which file it was.
        Assert.All(files, f => Assert.Equal((Path.GetFileName(f), Private), (Path.GetFileName(f), File.GetUnixFileMode(f))));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_store_takes_other_accounts_off_an_existing_data_folder_and_its_saves_without_following_links_or_walking_other_folders()
    {
        using var saves = new StoreUnderTest();
        saves.Store.Destroy();
        var data = Path.Combine(saves.Root, "data");
        var outside = Path.Combine(saves.Root, "outside.txt");
        Directory.CreateDirectory(Path.Combine(data, "sgv"));
        File.WriteAllText(outside, "not ours");
        File.WriteAllText(Path.Combine(data, "sgv", "user.sgv"), "");
        Directory.CreateDirectory(Path.Combine(data, "notes"));
        File.WriteAllText(Path.Combine(data, "notes", "mine.txt"), "someone else's");
        File.CreateSymbolicLink(Path.Combine(data, "sgv", "link.sgv"), outside);
        foreach (var folder in new[] { data, Path.Combine(data, "sgv") })
        {
            File.SetUnixFileMode(folder, OpenFolder);
        }

        // Modes are set explicitly because those of newly created files depend on the umask of the
        // process.
        foreach (var file in new[] { outside, Path.Combine(data, "sgv", "user.sgv"), Path.Combine(data, "notes", "mine.txt") })
        {
            File.SetUnixFileMode(file, Open);
        }

        // Nothing is saved here: opening the store must be enough to tighten the modes.
        new Manager_Save(data, "device").Destroy();

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, "sgv")));
        Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(data, "sgv", "user.sgv")));
        // Still 0644, since notes is not a folder of saves and its content must be left as it was.
        Assert.Equal(Open, File.GetUnixFileMode(Path.Combine(data, "notes", "mine.txt")));
        // Setting a mode through link.sgv would change its target, so 0644 here shows the link was
        // not followed.
        Assert.Equal(Open, File.GetUnixFileMode(outside));
    }

    [Fact]
    public void A_store_removes_the_temporary_files_of_interrupted_writes_and_keeps_those_being_written()
    {
        using var saves = new StoreUnderTest();
        saves.Files.Write(SavePaths.User, "user", new JsonObject());
        saves.Store.Destroy();
        using var live = Process.GetCurrentProcess();
        var dead = ExitedProcessId();
        var sgv = saves.Full("sgv");
        // Makes a leftover whose last write lies the given age in the past; the time is set after
        // the text, as writing would reset it.
        string Temporary(string name, TimeSpan age)
        {
            var path = Path.Combine(sgv, name);
            File.WriteAllText(path, "half a write");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }

        // No process id in the name, so nothing can show that its writer is alive: it goes even at
        // age zero.
        var fromOldVersion = Temporary("user.sgv.0123456789ab.tmp", TimeSpan.Zero);
        var fromDeadProcess = Temporary($"serie-8.sgv.{dead}-0123456789ab.tmp", TimeSpan.Zero);
        // The process is alive, but two days is too old for a write in progress, as its id may
        // have been reused.
        var longAgo = Temporary($"user.sgv.{live.Id}-00000000000a.tmp", TimeSpan.FromDays(2));
        // A live process and an age of five seconds: the one temporary file that must stay.
        var inProgress = Temporary($"serie-8.sgv.{live.Id}-00000000000b.tmp", TimeSpan.FromSeconds(5));
        var reader = Directory.CreateDirectory(saves.Full(SavePaths.ReaderFolder)).FullName;
        var readerLeftover = Path.Combine(reader, $"seen-8.json.{dead}-0123456789ac.tmp");
        File.WriteAllText(readerLeftover, "half a write");

        saves.Reopen();

        Assert.False(File.Exists(fromOldVersion));
        Assert.False(File.Exists(fromDeadProcess));
        Assert.False(File.Exists(longAgo));
        Assert.True(File.Exists(inProgress));
        Assert.False(File.Exists(readerLeftover));
        Assert.True(File.Exists(saves.Full(SavePaths.User)));
    }

    /// <summary>
    /// Runs the current executable briefly and waits for its end, which yields an id that did
    /// belong to a process but no longer names a running one.
    /// </summary>
    private static int ExitedProcessId()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.Id;
    }
}

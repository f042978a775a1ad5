/*
 * Pins down how save names are built from ids and which relative paths are accepted. Names and
 * accepted paths are checked on the static helpers alone, while refused paths go through a real
 * store on a fresh temporary folder, so that the store's own operations must do the refusing.
 */
using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.Tests.Saves;

public class SavePathsTests
{
    [Fact]
    public void The_app_files_and_keys_are_named_by_decimal_ids()
    {
        Assert.Equal("sgv/user.sgv", SavePaths.User);
        Assert.Equal("sgv/serie-8.sgv", SavePaths.Serie(8));
        Assert.Equal("serie-8", SavePaths.SerieKey(8));
        Assert.Equal("episode-8-12", SavePaths.EpisodeKey(8, 12));
        // A negative id keeps its minus sign after the separating hyphen, so -1 gives two hyphens
        // in a row.
        Assert.Equal("sgv/serie--1.sgv", SavePaths.Serie(-1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("/etc/passwd")]
    [InlineData("\\sgv\\user.sgv")]
    [InlineData("../user.sgv")]
    [InlineData("sgv/../../user.sgv")]
    [InlineData("sgv/..")]
    [InlineData("sgv\\..\\..\\x.sgv")]
    [InlineData("sgv/./user.sgv")]
    [InlineData("sgv//user.sgv")]
    [InlineData("sgv/")]
    [InlineData("C:user.sgv")]
    [InlineData("sgv/user.sgv:stream")]
    [InlineData("sgv/user\0.sgv")]
    [InlineData("sgv/user\n.sgv")]
    public void A_path_that_is_not_a_plain_path_inside_the_save_root_is_refused_by_every_operation(string path)
    {
        using var folder = new SaveTestFolder();
        var store = folder.Store;
        // The lambdas delay each call until Assert.Throws runs it; that assertion accepts
        // SavePathException itself, not a derived type.
        Action[] operations =
        [
            () => store.Write(path, "user", new JsonObject()),
            () => store.Read(path, "user"),
            () => store.TryRead(path, "user", out _),
            () => store.Exists(path),
            () => store.KeyExists(path, "user"),
            () => store.Delete(path),
        ];

        Assert.All(operations, operation => Assert.Throws<SavePathException>(operation));
        // The refused Write must leave nothing behind in the data folder either.
        Assert.Empty(folder.Files());
    }

    [Theory]
    [InlineData("../")]
    [InlineData("/tmp/")]
    [InlineData("")]
    [InlineData("sgv/../../")]
    public void A_folder_outside_the_save_root_is_refused_for_listing_and_deleting(string folder)
    {
        using var test = new SaveTestFolder();
        Assert.Throws<SavePathException>(() => test.Store.List(folder));
        Assert.Throws<SavePathException>(() => test.Store.DeleteAll(folder));
    }

    [Theory]
    [InlineData("sgv/user.sgv")]
    [InlineData("sgv\\serie-8.sgv")]
    [InlineData("user.sgv")]
    [InlineData("a/b/c.sgv")]
    public void A_plain_relative_path_resolves_inside_the_root(string path)
    {
        var root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "storyloom-root"));
        var full = SavePaths.Resolve(root, path);
        // With the separator added, a sibling such as storyloom-root2 cannot pass as inside.
        Assert.StartsWith(root + Path.DirectorySeparatorChar, full);
        // On Unix GetFileName splits only on slashes, so sgv\serie-8.sgv needs the replacement to
        // give serie-8.sgv.
        Assert.EndsWith(Path.GetFileName(path.Replace('\\', '/')), full);
    }
}

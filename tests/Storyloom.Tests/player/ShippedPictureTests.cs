using Storyloom.Engine;
using Storyloom.Engine.Platform;

namespace Storyloom.Tests.Player;

public sealed class ShippedPictureTests
{
    /// <summary>
    /// A shipped picture the load's check turned away would be decoded at once, and a play without a window
    /// would pay for it again: each one must wait for its pixels, and then have those of the window's store.
    /// </summary>
    [Fact]
    public void Every_shipped_picture_waits_for_its_pixels_without_a_window_and_then_has_the_windows_pixels()
    {
        var folder = WorldOptions.DefaultContentFolder;
        var paths = Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal) || f.EndsWith(".jpeg", StringComparison.Ordinal))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace('\\', '/'))
            .ToList();
        var window = new ResourceStore(folder);
        var headless = new ResourceStore(folder, decodesOnDemand: true);

        Assert.NotEmpty(paths);
        Parallel.ForEach(paths, path =>
        {
            var deferred = headless.LoadPicture(path)!;
            Assert.False(deferred.Texture.HasPixels, path);
            var decoded = window.LoadPicture(path)!;
            Assert.Equal((decoded.Texture.Width, decoded.Texture.Height, decoded.Border), (deferred.Texture.Width, deferred.Texture.Height, deferred.Border));
            Assert.True(decoded.Texture.Pixels.AsSpan().SequenceEqual(deferred.Texture.Pixels), path);
        });
    }
}

/*
 * Checks the size and position of the first window, and the round trip of a placement through a
 * preferences file, including its fitting to a smaller monitor.
 */
using Storyloom.Desktop.Window;
using Storyloom.Engine.Platform;

namespace Storyloom.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// For 1080 the height is 0.9 × 1080 = 972 and the width 972 × 9 / 16 = 546.75, cut to 546. For
    /// 300 nine tenths would be 270, but the height does not go below 320, which gives a width of
    /// 180.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(1280, 300, 180, 320)]
    public void The_first_window_is_a_centred_nine_by_sixteen_column_of_nine_tenths_of_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        var first = WindowPlacement.First(monitorWidth, monitorHeight);

        Assert.Equal((width, height, false), (first.Width, first.Height, first.FullScreen));
        Assert.Equal(Math.Max(0, (monitorWidth - width) / 2), first.X);
    }

    [Fact]
    public void The_placement_left_comes_back_from_the_preferences_file()
    {
        var file = Path.Combine(_folder, "preferences.json");
        new WindowPlacement(100, 50, 600, 1000, true).Remember(new Preferences(file));

        // A second Preferences on the same path shows that Remember wrote to disk.
        var back = WindowPlacement.Remembered(new Preferences(file), 1920, 1080);

        Assert.Equal(new WindowPlacement(100, 50, 600, 1000, true), back);
    }

    [Fact]
    public void A_window_left_on_a_larger_or_unplugged_monitor_is_brought_back_within_reach()
    {
        var file = Path.Combine(_folder, "preferences.json");
        new WindowPlacement(3000, -40, 900, 1600, false).Remember(new Preferences(file));

        var back = WindowPlacement.Remembered(new Preferences(file), 1280, 1024)!;

        // X becomes 1280 - 900 = 380, Y rises from -40 to 0, and the height is cut from 1600 to
        // 1024.
        Assert.Equal((380, 0, 900, 1024), (back.X, back.Y, back.Width, back.Height));
        Assert.Null(WindowPlacement.Remembered(new Preferences(Path.Combine(_folder, "none.json")), 1280, 1024));
    }
}

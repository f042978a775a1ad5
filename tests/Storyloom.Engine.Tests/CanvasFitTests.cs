/*
 * Checks how a canvas fits the screen: the column canvas fills a portrait screen and stands
 * centred on a wide one, while the window canvas covers the whole screen in the same units. The
 * layout is worked out in Host.Step, so each test steps after setting the screen and before
 * reading sizes.
 */
using System.Numerics;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class CanvasFitTests
{
    /// <summary>
    /// On 1280 by 720 the scale is 720 / 1920 = 0.375, the column is 1080 x 0.375 = 405 pixels
    /// wide, and the free room leaves (1280 - 405) / 2 = 437.5 on the left.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0)]
    [InlineData(1080, 2400, 1080, 2400, 0)]
    [InlineData(800, 1000, 1080, 1350, 0)]
    [InlineData(1280, 720, 1080, 1920, 437.5f)]
    [InlineData(1920, 1080, 1080, 1920, 656.25f)]
    [InlineData(1024, 1024, 1080, 1920, 224)]
    public void A_column_canvas_takes_a_portrait_screen_whole_and_stands_in_the_middle_of_a_wide_one(int width, int height, float unitsWide, float unitsHigh, float left)
    {
        using var test = new TestWorld(screen: new Vector2(width, height));
        var column = Widgets.Canvas(test.World.Scenes.Active, "Column");
        var window = Widgets.Canvas(test.World.Scenes.Active, "Window", fit: CanvasFit.Window);
        test.Host.Step();

        Assert.Equal(new Vector2(unitsWide, unitsHigh), Round(column.Rect.SizeDelta));
        var (bl, _, tr, _) = column.Rect.WorldCorners;
        Assert.Equal(left, bl.X, 1);
        Assert.Equal(height, tr.Y - bl.Y, 0);

        // Only beside free room does the column cut what it draws to itself.
        Assert.Equal(Canvas.IsWide(new Vector2(width, height)), column.GetComponent<Clip>()!.Enabled);

        // The window canvas: the same units, the whole screen.
        Assert.Equal(column.Rect.LocalScale, window.Rect.LocalScale);
        var (wbl, _, wtr, _) = window.Rect.WorldCorners;
        Assert.Equal(new Vector2(0, 0), Round(wbl));
        Assert.Equal(new Vector2(width, height), Round(wtr));
    }

    [Fact]
    public void A_canvas_follows_the_screen_live_when_the_window_changes_shape()
    {
        using var test = new TestWorld(screen: new Vector2(540, 960));
        var column = Widgets.Canvas(test.World.Scenes.Active, "Column");
        test.Host.Step();

        test.Host.ScreenSize = new Vector2(1920, 1080);
        test.Host.Step();
        Assert.Equal(new Vector2(1080, 1920), Round(column.Rect.SizeDelta));
        // On the wide screen the height sets the scale, 1080 / 1920 = 0.5625; back in portrait the
        // width does, 540 / 1080 = 0.5.
        Assert.Equal(1080f / 1920, column.Rect.LocalScale.X, 4);

        test.Host.ScreenSize = new Vector2(540, 960);
        test.Host.Step();
        Assert.Equal(0.5f, column.Rect.LocalScale.X, 4);
    }

    /// <summary>
    /// Takes out small float errors so that whole sizes can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

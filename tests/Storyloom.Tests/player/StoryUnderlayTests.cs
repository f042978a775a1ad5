/*
 * Checks what is drawn where the story's slots do not cover the screen: a dimmed, softened copy of
 * the last slot's background behind everything, and a mirrored strip below a full slot on a taller
 * screen. The tests open an episode at a chosen screen size, step frames with the draw list
 * switched on, then look for quads by their texture. BackgroundOf gives the slot's own picture to
 * compare with, AssertFilledBelow holds the checks of the backdrop, and MeanColour reduces a
 * picture to one colour so that a blurred copy can be matched to its source.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class StoryUnderlayTests
{
    [Theory]
    [InlineData(1920)]
    [InlineData(2160)]
    public void The_space_under_a_short_slot_shows_the_last_slots_background_out_of_focus_until_the_screen_is_cleared(int screenHeight)
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", transition: "split_tap", height: 960, background: "bg/harbour_dusk.png"),
            Slot("b", "e", height: 960, background: "bg/library.png"),
            End("e")), screen: new Vector2(1080, screenHeight)).Open();
        // The draw list has to be enabled before the frames are stepped, because AssertFilledBelow
        // reads the quads of the latest frame.
        screen.World.BuildDrawList = true;
        screen.Host.StepSeconds(1);

        AssertFilledBelow(screen, BackgroundOf(screen.Slots[^1]), screenHeight);

        // The next panel of the run is added under the first: the fill follows the slot shown last.
        screen.Tap();
        screen.Host.StepSeconds(1);
        Assert.Equal(["Slot_a", "Slot_b"], screen.SlotNames);
        AssertFilledBelow(screen, BackgroundOf(screen.Slots[^1]), screenHeight);

        // Cleared for the end panel, which has no background of its own: the bare backdrop again.
        screen.Tap();
        screen.Host.StepFrames(2);
        var underlay = screen.Screen.underlay_Story!;
        Assert.False(underlay.Node.ActiveInHierarchy);
        Assert.Null(underlay.picture!.Sprite);
    }

    [Fact]
    public void The_fill_is_made_once_per_picture_and_screen_shape_and_takes_the_shape_of_the_screen()
    {
        using var screen = new EpisodeScreenHarness(Episode(
            Slot("a", "b", transition: "split_tap", height: 960),
            Slot("b", "e", height: 960),
            End("e")), screen: new Vector2(1080, 2160)).Open();

        // Both slots leave the background to the helper's default, so they share one picture.
        // Getting the same sprite object after the tap shows that the copy was reused and not made
        // again.
        var first = screen.Screen.underlay_Story!.picture!.Sprite!;
        screen.Tap();
        var second = screen.Screen.underlay_Story!.picture!.Sprite!;

        Assert.Same(first, second);
        // Compared to one decimal place, since a small picture has whole pixels and can only come
        // near the ratio of 2.0. At that shape, fewer than 10,000 pixels means roughly 70 by 140
        // at most.
        Assert.Equal(2160f / 1080, (float)first.PixelHeight / first.PixelWidth, 1);
        Assert.True(first.PixelWidth * first.PixelHeight < 10_000, "the softened copy is a small picture");
    }

    /// <summary>
    /// The band is what the screen has beyond a slot 1920 high: 2160 - 1920 = 240 and 2400 - 1920 =
    /// 480. At 1920 nothing is left over and the extension must be inactive.
    /// </summary>
    [Theory]
    [InlineData(1920, 0)]
    [InlineData(2160, 240)]
    [InlineData(2400, 480)]
    public void Under_a_full_slot_on_a_taller_screen_the_slots_picture_goes_on_to_the_bottom_edge_mirrored(int screenHeight, float band)
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e", background: "bg/harbour_dusk.png"), End("e")), screen: new Vector2(1080, screenHeight)).Open();
        screen.World.BuildDrawList = true;
        screen.Host.StepSeconds(1);

        var extension = screen.Screen.underlay_Story!.extension!;
        Assert.Equal(band > 0, extension.Node.ActiveInHierarchy);
        if (band == 0)
        {
            return;
        }

        var background = BackgroundOf(screen.Slots[0]);
        var quads = screen.World.DrawList.Quads.ToArray();
        // A missing quad gives index -1, and the array access then throws, so the test fails here
        // if the extension was not drawn.
        var quad = quads[Array.FindIndex(quads, q => ReferenceEquals(q.Texture, extension.Sprite!.Texture))];
        Assert.Equal(Vector2.Zero, quad.BottomLeft);
        Assert.Equal(new Vector2(1080, band), quad.TopRight);

        // Its top row, next to the slot's lower edge, is that edge's colour: the picture's bottom rows, turned over.
        var edge = new Sprite(background.Texture, background.X, background.Y + background.PixelHeight - 24, background.PixelWidth, 24);
        var top = new Sprite(extension.Sprite!.Texture, 0, 0, extension.Sprite.PixelWidth, 1);
        Assert.True(Vector3.Distance(MeanColour(edge), MeanColour(top)) < 40, $"the seam: {MeanColour(edge)} above, {MeanColour(top)} below");
        // The low byte of the tint shows the brightness: above 200 here, while the backdrop is
        // held between 50 and 150.
        Assert.True((quad.Color & 0xff) > 200, "the extension is not dimmed as the backdrop is");
    }

    private static Sprite BackgroundOf(Node slot) => slot[0][0].GetComponent<Picture>()!.Sprite!;

    /// <summary>
    /// The fill is the slot's background (same average colour), dimmed, drawn over the whole screen before
    /// any slot, so the part of the screen under the last slot shows it.
    /// </summary>
    private static void AssertFilledBelow(EpisodeScreenHarness screen, Sprite background, int screenHeight)
    {
        var underlay = screen.Screen.underlay_Story!;
        Assert.True(underlay.Node.ActiveInHierarchy);
        var fill = underlay.picture!.Sprite!;
        // The copy needs a texture of its own, also because the search below tells backdrop and
        // slot apart by texture alone.
        Assert.NotSame(background.Texture, fill.Texture);
        var (expected, actual) = (MeanColour(background), MeanColour(fill));
        // The stored pixels must average nearly the same as the source, so the dimming is not in
        // them; it comes from the tint checked at the end.
        Assert.True(Vector3.Distance(expected, actual) < 12, $"the fill averages {actual}, its background {expected}");

        var quads = screen.World.DrawList.Quads.ToArray();
        var fillAt = Array.FindIndex(quads, q => ReferenceEquals(q.Texture, fill.Texture));
        var slotAt = Array.FindIndex(quads, q => ReferenceEquals(q.Texture, background.Texture));
        // Quads are drawn in list order, so a lower index lies behind. The range also fails when
        // either quad is missing, as its index is then -1.
        Assert.InRange(fillAt, 0, slotAt - 1);
        var quad = quads[fillAt];
        Assert.Equal(Vector2.Zero, quad.BottomLeft);
        Assert.Equal(new Vector2(1080, screenHeight), quad.TopRight);
        Assert.Equal(255u, quad.Color >> 24);
        Assert.InRange(quad.Color & 0xff, 50u, 150u);
    }

    /// <summary>
    /// Averages red, green and blue from 0 to 255 over the sprite's own rectangle, which may be
    /// part of a larger texture; alpha is skipped. Four bytes make a pixel: in a texture 100 wide,
    /// the pixel at x 3, y 2 starts at 2 * 400 + 12 = 812.
    /// </summary>
    private static Vector3 MeanColour(Sprite sprite)
    {
        var pixels = sprite.Texture.Pixels;
        var stride = sprite.Texture.Width * 4;
        var sum = Vector3.Zero;
        for (var y = sprite.Y; y < sprite.Y + sprite.PixelHeight; y++)
        {
            for (var x = sprite.X; x < sprite.X + sprite.PixelWidth; x++)
            {
                var at = (y * stride) + (x * 4);
                sum += new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]);
            }
        }

        return sum / (sprite.PixelWidth * sprite.PixelHeight);
    }
}

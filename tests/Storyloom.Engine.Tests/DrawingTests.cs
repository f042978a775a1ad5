/*
 * Checks what the engine sends to be drawn by building a small node tree, stepping the host and
 * reading the quads of the world's draw list. BuildDrawList is switched on before the step, since
 * the list is read right after it. The last test follows textures instead: it counts the pictures
 * that use one and looks at what the host was told to release.
 */
using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class DrawingTests
{
    [Fact]
    public void A_sliced_picture_keeps_its_corners_at_pixel_size_and_stretches_the_middle()
    {
        using var test = new TestWorld(screen: new Vector2(1080, 1920));
        test.World.BuildDrawList = true;
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var box = canvas.AddChild("Box").AnchorAt(0, 0).Size(400, 200);
        box.AddPicture(Color.White, test.World.Art.RoundedBox(24));

        test.Host.Step();
        var quads = test.World.DrawList.Quads.ToArray();

        // The box is cut into three rows of three quads, from the bottom left corner to the top
        // right one. With 24 pixel corners on a 400 by 200 box, the last quad starts at 400 - 24 =
        // 376 and 200 - 24 = 176.
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Vector2(0, 0), quads[0].BottomLeft);
        Assert.Equal(new Vector2(24, 24), quads[0].TopRight);
        Assert.Equal(new Vector2(376, 176), quads[8].BottomLeft);
        Assert.Equal(new Vector2(400, 200), quads[8].TopRight);
    }

    /// <summary>
    /// On a bar 400 wide a share of 0.25 is 100 pixels: 0 to 100 from the left, 300 to 400 from the
    /// right. A share of 1.5 is held to the full width.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 0, 100)]
    [InlineData(FillOrigin.Right, 0.25f, 300, 400)]
    [InlineData(FillOrigin.Left, 1.5f, 0, 400)]
    public void A_filled_picture_draws_its_share_from_its_edge(FillOrigin origin, float amount, float left, float right)
    {
        using var test = new TestWorld();
        test.World.BuildDrawList = true;
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        canvas.AddChild("Bar").AnchorAt(0, 0).Size(400, 40).AddComponent<Picture>(p =>
        {
            p.Type = PictureType.Filled;
            p.FillOrigin = origin;
            p.FillAmount = amount;
        });

        test.Host.Step();
        var quad = Assert.Single(test.World.DrawList.Quads.ToArray());

        Assert.Equal(left, quad.BottomLeft.X, 3);
        Assert.Equal(right, quad.BottomRight.X, 3);
    }

    [Fact]
    public void Opacity_groups_multiply_and_fully_transparent_subtrees_draw_nothing()
    {
        using var test = new TestWorld();
        test.World.BuildDrawList = true;
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var outer = canvas.AddChild("Outer");
        outer.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        var inner = outer.AddChild("Inner");
        var group = inner.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        inner.AddPicture(Color.White.WithAlpha(0.8f));

        test.Host.Step();
        // The alphas multiply to 0.5 × 0.5 × 0.8 = 0.2, which is 51 of 255. Alpha sits in the top
        // byte of the packed colour, hence the shift by 24.
        Assert.Equal((byte)MathF.Round(0.2f * 255), (byte)(test.World.DrawList.Quads[0].Color >> 24));

        group.Alpha = 0;
        test.Host.Step();
        // The quad is left out of the list altogether, not kept with an alpha of zero.
        Assert.Equal(0, test.World.DrawList.Count);
    }

    [Fact]
    public void A_clip_cuts_its_descendants_and_drops_the_rows_outside_it()
    {
        using var test = new TestWorld();
        test.World.BuildDrawList = true;
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        var scroll = Widgets.ScrollView(canvas, "List");
        for (var i = 0; i < 50; i++)
        {
            scroll.Content!.Node.AddChild("Row " + i).Size(0, 100).AddPicture(Widgets.Paper);
        }

        test.Host.StepFrames(2);

        var list = test.World.DrawList;
        Assert.Equal(1, list.ClipCount);
        // The 50 rows are 5000 units tall together, and only those that reach into the view give a
        // quad.
        Assert.InRange(list.Count, 7, 8);
        Assert.All(list.Quads.ToArray(), q => Assert.Equal(0, q.Clip));
    }

    [Fact]
    public void A_texture_is_released_once_no_live_picture_shows_it()
    {
        using var test = new TestWorld();
        TestPictures.WritePng(Path.Combine(test.Content, "bg", "forest.png"), 8, 4);
        var sprite = test.World.Resources.LoadPicture("bg/forest")!;
        var a = test.Root("A");
        a.AddPicture(Color.White, sprite);
        var b = test.Root("B");
        b.AddPicture(Color.White, sprite);
        Assert.Equal(2, sprite.Texture.Users);

        // This takes the users from two to one, so the texture must stay. Clearing the other
        // picture's sprite takes away the last user, and the release shows after the next step.
        a.Destroy();
        test.Host.Step();
        Assert.Empty(test.Host.ReleasedTextures);

        b.GetComponent<Picture>()!.Sprite = null;
        test.Host.Step();
        Assert.Same(sprite.Texture, Assert.Single(test.Host.ReleasedTextures));
    }
}

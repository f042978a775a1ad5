/*
 * Checks the layout arithmetic of a node's rectangle: how anchors, pivot, anchored position and
 * size delta give a place in the parent, and how scale and rotation carry it to the screen. Y
 * points up, and a rectangle is given by its lower left corner and its size. Most layout tests use
 * a 1000 x 500 parent with a central pivot, whose edges therefore lie at -500 and 500 across and
 * at -250 and 250 upwards. InParent turns a child's own rectangle into that space and AssertRect
 * compares it.
 */
using System.Numerics;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot sits at the anchored position
    /// from the anchor. In the third row the anchor is the top left corner (-500, 250), so the
    /// pivot lands at (-470, 210); as it is the child's own top left, the bottom edge is 210 - 50 =
    /// 160. In the second row the span is the whole parent, so the size is 1000 - 40 by 500 - 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 1000 x 500 parent whose pivot is its centre.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(200, 100), new Rect(-90, -30, 200, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new Rect(-480, -240, 960, 480) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(100, 50), new Rect(-470, 160, 100, 50) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(0, 80), new Rect(-500, -240, 1000, 80) },
        { new(0.25f, 0.25f), new(0.75f, 0.75f), new(1, 0), Vector2.Zero, Vector2.Zero, new Rect(-250, -125, 500, 250) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_child_is_placed_by_its_anchors_pivot_position_and_size_delta(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        using var test = new TestWorld();
        var parent = test.Root();
        parent.Rect.SizeDelta = new Vector2(1000, 500);
        var child = parent.AddChild("Child");
        child.Rect.AnchorMin = anchorMin;
        child.Rect.AnchorMax = anchorMax;
        child.Rect.Pivot = pivot;
        child.Rect.AnchoredPosition = anchored;
        child.Rect.SizeDelta = sizeDelta;

        AssertRect(expected, InParent(child));
    }

    [Fact]
    public void Resizing_the_parent_stretches_stretched_children_and_keeps_fixed_ones()
    {
        using var test = new TestWorld();
        var parent = test.Root();
        parent.Rect.SizeDelta = new Vector2(1000, 500);
        var stretched = parent.AddChild("Stretched");
        stretched.Rect.AnchorMin = Vector2.Zero;
        stretched.Rect.AnchorMax = Vector2.One;
        stretched.Rect.SizeDelta = new Vector2(-40, -20);
        var fixedSize = parent.AddChild("Fixed");
        fixedSize.Rect.SizeDelta = new Vector2(200, 100);

        // The parent is resized after the children are set up, so their rectangles must follow
        // from the current parent size and not from the one they were created under.
        parent.Rect.SizeDelta = new Vector2(800, 400);

        // The stretched child becomes 800 - 40 by 400 - 20, centred. The other has both anchors at
        // the centre by default, so its size is its size delta alone.
        AssertRect(new Rect(-380, -190, 760, 380), InParent(stretched));
        AssertRect(new Rect(-100, -50, 200, 100), InParent(fixedSize));
    }

    [Fact]
    public void Size_and_offset_setters_keep_the_anchors_and_move_the_edges()
    {
        using var test = new TestWorld();
        var parent = test.Root();
        parent.Rect.SizeDelta = new Vector2(1000, 500);
        var child = parent.AddChild("Child");
        child.Rect.AnchorMin = Vector2.Zero;
        child.Rect.AnchorMax = Vector2.One;

        child.Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, 500);
        // The anchors span 1000 units, so a width of 500 is stored as a size delta of 500 - 1000 =
        // -500.
        Assert.Equal(new Vector2(-500, 0), child.Rect.SizeDelta);
        Assert.Equal(500, child.Rect.Width);

        // The offsets are distances from the anchors to the lower left and upper right corners.
        // The left edge goes to -500 + 10 and the right one to 500 - 30, which makes the width
        // 960; the height is 210 + 230 = 440.
        child.Rect.OffsetMin = new Vector2(10, 20);
        child.Rect.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(-490, -230, 960, 440), InParent(child));
        Assert.Equal(new Vector2(10, 20), child.Rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.Rect.OffsetMax);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_by_the_same_amount()
    {
        using var test = new TestWorld();
        var parent = test.Root();
        parent.Rect.SizeDelta = new Vector2(1000, 500);
        var child = parent.AddChild("Child");
        child.Rect.AnchorMin = child.Rect.AnchorMax = new Vector2(0, 1);

        child.Rect.LocalPosition = new Vector3(-400, 200, 5);

        // The anchor lies at (-500, 250) in the parent, so the anchored position is (-400 + 500,
        // 200 - 250). Z has no part in it and is kept as set.
        Assert.Equal(new Vector2(100, -50), child.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(-400, 200, 5), child.Rect.LocalPosition);
    }

    [Fact]
    public void The_root_canvas_is_1080_units_wide_and_scales_to_the_screen()
    {
        using var test = new TestWorld(screen: new Vector2(540, 1170));
        var canvas = test.Root("Canvas");
        canvas.AddComponent<Canvas>();
        var full = canvas.AddChild("Full");
        full.Rect.AnchorMin = Vector2.Zero;
        full.Rect.AnchorMax = Vector2.One;
        // The canvas takes its scale and size from the screen during a frame, so one step is
        // needed before reading them.
        test.Host.Step();

        // The scale is 540 / 1080 = 0.5, and the height in canvas units is 1170 / 0.5 = 2340.
        Assert.Equal(0.5f, canvas.Rect.LocalScale.X);
        Assert.Equal(new Vector2(1080, 2340), canvas.Rect.Size);
        var (bottomLeft, _, topRight, _) = full.Rect.WorldCorners;
        Assert.Equal(Vector2.Zero, bottomLeft);
        Assert.Equal(new Vector2(540, 1170), topRight);
    }

    /// <summary>
    /// Angles are in degrees, and positive z turns counter-clockwise: (50, 0) goes to (0, 50) at
    /// 90. A turn of 60 about y halves x, since cos 60 is 0.5, and the same turn about x halves y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90, 50, 0, 0, 50)]
    [InlineData(0, 0, 180, 50, 20, -50, -20)]
    [InlineData(0, 60, 0, 50, 20, 25, 20)]
    [InlineData(60, 0, 0, 50, 20, 50, 10)]
    public void Rotation_turns_about_z_and_foreshortens_about_x_and_y(float rx, float ry, float rz, float x, float y, float expectedX, float expectedY)
    {
        using var test = new TestWorld(screen: new Vector2(1000, 1000));
        var node = test.Root();
        // Anchoring to the lower left corner puts the node's origin at screen (0, 0), so the
        // transformed point can be compared without an offset.
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        node.Rect.LocalRotation = new Vector3(rx, ry, rz);

        var screen = Vector2.Transform(new Vector2(x, y), node.Rect.WorldMatrix);

        Assert.Equal(expectedX, screen.X, 3);
        Assert.Equal(expectedY, screen.Y, 3);
    }

    [Fact]
    public void A_parent_scale_multiplies_into_its_children_on_screen()
    {
        using var test = new TestWorld(screen: new Vector2(1000, 1000));
        var parent = test.Root();
        parent.Rect.LocalScale = new Vector3(2, 3, 1);
        var child = parent.AddChild("Child");
        child.Rect.SizeDelta = new Vector2(10, 10);
        child.Rect.AnchoredPosition = new Vector2(5, 0);

        var (bottomLeft, _, topRight, _) = child.Rect.WorldCorners;

        // The parent's centre is at (500, 500). The child's offset of 5 doubles to 10 and its half
        // size of 5 becomes 10 across and 15 upwards, giving 500 to 520 by 485 to 515.
        Assert.Equal(new Vector2(500, 485), bottomLeft);
        Assert.Equal(new Vector2(520, 515), topRight);
        Assert.True(child.Rect.ContainsScreenPoint(new Vector2(519, 514)));
        Assert.False(child.Rect.ContainsScreenPoint(new Vector2(521, 500)));
    }

    /// <summary>
    /// LocalRect is measured from the node's own pivot, so adding LocalPosition expresses it
    /// relative to the parent's pivot. Scale and rotation are left out, which suits only children
    /// that have neither.
    /// </summary>
    private static Rect InParent(Node node)
    {
        var position = node.Rect.LocalPosition;
        var local = node.Rect.LocalRect;
        return new Rect(position.X + local.X, position.Y + local.Y, local.Width, local.Height);
    }

    /// <summary>
    /// Compares to three decimals, because the layout is computed in single precision.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}

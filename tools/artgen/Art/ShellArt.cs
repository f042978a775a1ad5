/*
 * Lists the start-up hero and five small icons as name, pixel size and drawing method, so a
 * consumer of All can render each by handing its method a canvas. Hero crops a tall lighthouse
 * scene and shades its top and bottom. The icon methods work in a 96-pixel square, drawing in
 * white and erasing where a detail must be see-through.
 */
using ArtGen.Art.Scenes;
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>
/// The app shell's pictures: the full-bleed hero of the start-up screen and the series page, which
/// melts into the night below it, and the options page's line icons (white, for tinting).
/// </summary>
public static class ShellArt
{
    /// <summary>
    /// Base line width for the stroked icons, thinned by 1 or 2 for finer details; not to be
    /// confused with the canvas width c.W.
    /// </summary>
    private const float W = 8f;

    public static IEnumerable<ArtItem> All()
    {
        yield return new("covers/hero", 1080, 1080, Hero);
        yield return Icon("social", Social);
        yield return Icon("document", Document);
        yield return Icon("shield", Shield);
        yield return Icon("book", Book);
        yield return Icon("globe", Globe);
    }

    private static ArtItem Icon(string name, Action<Canvas> draw) => new("ui/icon_" + name, 96, 96, draw);

    // The lit lighthouse from its lantern down, its lower part fading to the night of the screens.
    private static void Hero(Canvas c)
    {
        var full = new Canvas(1080, 1920);
        Lighthouse.Lit(full);
        // The square shows rows 120 to 1199 of the 1920-row scene; the rest falls outside.
        c.Draw(full, 0, -120, 1f);
        var fade = new Linear(0, c.H * 0.55f, 0, c.H, new Stops((0f, Night.WithAlpha(0)), (0.6f, Night.WithAlpha(0.75f)), (1f, Night)));
        // The fade runs from row 594 to solid Night at 1080. The extra pixel of height keeps
        // rounding from leaving an unshaded last row.
        c.Fill(c.NewPath().Rect(0, c.H * 0.55f, c.W, c.H * 0.45f + 1), fade);
        var top = new Linear(0, 0, 0, c.H * 0.18f, new Stops((0f, Night.WithAlpha(0.55f)), (1f, Night.WithAlpha(0))));
        c.Fill(c.NewPath().Rect(0, 0, c.W, c.H * 0.18f), top);
    }

    private static void Social(Canvas c)
    {
        var bubble = c.NewPath().RoundRect(12, 16, 72, 50, 16);
        c.Fill(bubble, White);
        c.Fill(c.NewPath().Polygon((26, 62), (24, 84), (46, 64)), White);
        foreach (var x in new[] { 30f, 48f, 66f })
        {
            // Erased, not painted, so the dots stay holes whatever tint the white takes.
            c.Fill(c.NewPath().Circle(x, 41, 6), White, 0, Blend.Erase);
        }
    }

    private static void Document(Canvas c)
    {
        c.Stroke(White, W, (22, 10), (58, 10), (76, 28), (76, 86), (22, 86), (22, 10));
        c.Stroke(White, W - 2, (58, 12), (58, 28), (74, 28));
        c.Stroke(White, W - 2, (34, 48), (64, 48));
        c.Stroke(White, W - 2, (34, 62), (64, 62));
        c.Stroke(White, W - 2, (34, 76), (52, 76));
    }

    private static void Shield(Canvas c)
    {
        var p = c.NewPath();
        p.MoveTo(48, 8).LineTo(82, 20).QuadTo(84, 66, 48, 88).QuadTo(12, 66, 14, 20).Close();
        c.Fill(p, White);
        c.Stroke(Night, W, (32, 48), (44, 60), (66, 36));
        // The two capsules follow the tick's segments and meet at (44, 60), cutting it through the
        // white without a break at the corner.
        c.Fill(c.NewPath().Capsule(32, 48, 44, 60, 5, 5), White, 0, Blend.Erase);
        c.Fill(c.NewPath().Capsule(44, 60, 66, 36, 5, 5), White, 0, Blend.Erase);
    }

    private static void Book(Canvas c)
    {
        // The pages mirror each other about x = 48, and the 4-pixel gap between them reads as the
        // spine.
        var left = c.NewPath();
        left.MoveTo(46, 24).QuadTo(30, 14, 10, 18).LineTo(10, 76).QuadTo(30, 72, 46, 82).Close();
        var right = c.NewPath();
        right.MoveTo(50, 24).QuadTo(66, 14, 86, 18).LineTo(86, 76).QuadTo(66, 72, 50, 82).Close();
        c.Fill(left, White);
        c.Fill(right, White);
    }

    private static void Globe(Canvas c)
    {
        c.Stroke(White, W - 1, Draw.Arc(48, 48, 36, 36, 0, 360, 48));
        c.Stroke(White, W - 2, Draw.Arc(48, 48, 16, 36, 0, 360, 40));
        c.Stroke(White, W - 2, (12, 48), (84, 48));
        c.Stroke(White, W - 2, (18, 30), (78, 30));
        c.Stroke(White, W - 2, (18, 66), (78, 66));
    }
}

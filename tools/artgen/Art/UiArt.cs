/*
 * Lists the interface pictures with their sizes, drawing methods and, for those cut as
 * nine-slices, the margins that must not stretch. Most boxes are built in the same order: a
 * blurred Shadow set slightly lower, a rounded body with a vertical gradient, then a thin outline
 * from EvenOddRing or a pale gloss. Pill and Bar each serve two entries, with a nullable colour
 * choosing between a plain and a finished look. Margins and drawn corners depend on each other, so
 * change them together.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Boxes, buttons and bars the screens draw as nine-slices or fills.</summary>
public static class UiArt
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("ui/textbox", 192, 192, TextBox, new(64, 64, 64, 64));
        // The first two margins are larger because the name tab ends at x = 156 and y = 76, and
        // must stay whole inside the 176 by 96 corner.
        yield return new("ui/dialog_box", 288, 224, DialogBox, new(176, 96, 64, 64));
        yield return new("ui/info_box", 192, 144, InfoBox, new(72, 64, 72, 64));
        yield return new("ui/choice_button", 256, 128, c => Pill(c, Cream, Amber, true), new(72, 60, 72, 60));
        // Same outline and margins as choice_button, so the two line up when laid over each other
        // at any size.
        yield return new("ui/choice_overlay", 256, 128, c => Pill(c, White, null, false), new(72, 60, 72, 60));
        yield return new("ui/button", 256, 112, Button, new(64, 52, 64, 52));
        yield return new("ui/panel", 192, 192, Panel, new(72, 72, 72, 72));
        // Top and bottom margins use up the whole height of 48, so only the width has a middle
        // left to stretch.
        yield return new("ui/fill_bar_bg", 96, 48, c => Bar(c, Navy.WithAlpha(0.45f), null), new(24, 24, 24, 24));
        yield return new("ui/fill_bar", 96, 48, c => Bar(c, Amber, Coral), new(24, 24, 24, 24));
        yield return new("ui/spinner", 128, 128, Spinner);
        yield return new("ui/row", 192, 192, Row, new(64, 64, 64, 64));
        yield return new("ui/banner", 192, 128, Banner, new(64, 48, 64, 48));
        // No margins, so the picture scales as a whole. The radii of 190 and 330 exceed the half
        // sizes of 135 and 240, so the middle of each edge is only lightly shaded and full
        // darkness is reached at the corners.
        yield return new("ui/vignette", 270, 480, Vignette);
    }

    private static void Shadow(Canvas c, Shape p, float blur, float alpha) =>
        c.Fill(p, Night.WithAlpha(alpha), blur);

    private static void TextBox(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(14, 20, 164, 164, 40), 8, 0.35f);
        c.Fill(c.NewPath().RoundRect(10, 10, 172, 172, 42), new Linear(0, 10, 0, 182, Stops.Of(Cream.WithAlpha(0.97f), Paper.WithAlpha(0.97f))));
        // A thin amber rule inside the edge, the mark of narration boxes.
        c.Fill(EvenOddRing(c, 22, 22, 148, 148, 32, 3), Amber.WithAlpha(0.8f));
    }

    // A rounded outline as two rects wound oppositely (the inner one cuts the hole).
    private static Shape EvenOddRing(Canvas c, float x, float y, float w, float h, float r, float t)
    {
        var p = c.NewPath().RoundRect(x, y, w, h, r);
        // Taking t off the radius as well keeps the band equally thick round the corners. Callers
        // need r of at least t, and sides longer than 2t.
        var inner = c.NewPath().RoundRect(x + t, y + t, w - 2 * t, h - 2 * t, r - t);
        foreach (var contour in inner.Contours)
        {
            // Starts at the last point and walks back to the first, so A B C D becomes D C B A.
            // The reversed winding cancels the outer one, which leaves the middle unfilled.
            p.MoveTo(contour[^1].X, contour[^1].Y);
            for (int i = contour.Count - 2; i >= 0; i--)
            {
                p.LineTo(contour[i].X, contour[i].Y);
            }
            p.Close();
        }
        return p;
    }

    private static void DialogBox(Canvas c)
    {
        // Box body below, name tab on the top left: the tab lives in the fixed corner of the slice.
        Shadow(c, c.NewPath().RoundRect(14, 44, 264, 172, 36), 8, 0.35f);
        // The tab must come before the body, which starts at y = 40 and covers its lower half,
        // leaving rows 6 to 40 showing as a tab.
        c.Fill(c.NewPath().RoundRect(20, 6, 136, 70, 22), new Linear(0, 6, 0, 76, Stops.Of(Indigo, Navy)));
        c.Fill(c.NewPath().RoundRect(10, 40, 268, 174, 38), new Linear(0, 40, 0, 214, Stops.Of(White.WithAlpha(0.98f), Cream.WithAlpha(0.98f))));
        c.Fill(EvenOddRing(c, 10, 40, 268, 174, 38, 5), Navy);
        // The tab is left plain: the player writes the speaker's name on it.
    }

    private static void InfoBox(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(12, 16, 168, 118, 44), 7, 0.4f);
        c.Fill(c.NewPath().RoundRect(8, 8, 176, 124, 46), new Linear(0, 8, 0, 132, Stops.Of(Indigo.WithAlpha(0.93f), Navy.WithAlpha(0.93f))));
        // Inset by 8 with a radius 8 smaller than the body's 46, so the rule runs parallel to the
        // edge round the corners.
        c.Fill(EvenOddRing(c, 16, 16, 160, 108, 38, 3), Honey.WithAlpha(0.85f));
    }

    private static void Pill(Canvas c, Rgba fill, Rgba? edge, bool shadow)
    {
        if (shadow)
        {
            Shadow(c, c.NewPath().RoundRect(12, 16, 232, 104, 52), 7, 0.35f);
        }
        // A null edge gives a flat fill with no outline or gloss. The radius of 54 is half the
        // height, so the ends are full half circles.
        c.Fill(c.NewPath().RoundRect(8, 8, 240, 108, 54), edge is null ? new Solid(fill) : new Linear(0, 8, 0, 116, Stops.Of(fill, fill.Mix(Paper, 0.8f))));
        if (edge is { } e)
        {
            c.Fill(EvenOddRing(c, 8, 8, 240, 108, 54, 4), e);
            c.Fill(c.NewPath().RoundRect(24, 14, 208, 30, 15), White.WithAlpha(0.35f), 3);
        }
    }

    private static void Button(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(10, 14, 236, 94, 46), 6, 0.35f);
        c.Fill(c.NewPath().RoundRect(8, 6, 240, 96, 48), new Linear(0, 6, 0, 102, Stops.Of(Honey, Coral)));
        c.Fill(c.NewPath().RoundRect(24, 12, 208, 28, 14), White.WithAlpha(0.3f), 3);
    }

    private static void Panel(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(14, 20, 164, 164, 44), 9, 0.45f);
        c.Fill(c.NewPath().RoundRect(8, 8, 176, 176, 48), new Linear(0, 8, 0, 184, Stops.Of(Indigo, Night)));
        c.Fill(EvenOddRing(c, 8, 8, 176, 176, 48, 3), Honey.WithAlpha(0.55f));
    }

    private static void Bar(Canvas c, Rgba from, Rgba? to)
    {
        var p = c.NewPath().RoundRect(2, 4, 92, 40, 20);
        c.Fill(p, to is { } t ? new Linear(0, 0, 96, 0, Stops.Of(from, t)) : new Solid(from));
        // The second colour also decides the gloss: the filled bar gets a highlight, the
        // background track stays flat.
        if (to is not null)
        {
            c.Fill(c.NewPath().RoundRect(10, 8, 76, 12, 6), White.WithAlpha(0.35f), 2);
        }
    }

    private static void Spinner(Canvas c)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathF.PI / 180f;
            float r = 6f + i * 0.9f;
            // Ten dots 36 degrees apart grow and brighten clockwise from the right, from radius 6
            // at alpha 0.25 to 14.1 at 0.925. The largest reaches 60.1 from the centre, just
            // inside the 64 available.
            c.Fill(c.NewPath().Circle(64 + 46 * MathF.Cos(a), 64 + 46 * MathF.Sin(a), r), Honey.WithAlpha(0.25f + 0.075f * i));
        }
    }

    private static void Row(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(12, 18, 168, 164, 36), 8, 0.3f);
        c.Fill(c.NewPath().RoundRect(8, 8, 176, 176, 38), new Linear(0, 8, 0, 184, Stops.Of(White.WithAlpha(0.96f), Cream.WithAlpha(0.96f))));
    }

    private static void Banner(Canvas c)
    {
        Shadow(c, c.NewPath().RoundRect(10, 14, 172, 104, 30), 7, 0.4f);
        c.Fill(c.NewPath().RoundRect(8, 8, 176, 104, 32), new Linear(0, 8, 0, 112, Stops.Of(Coral, Dusk)));
        c.Fill(EvenOddRing(c, 16, 16, 160, 88, 24, 3), Honey.WithAlpha(0.7f));
    }

    // Stretched over a slot to darken its edges, for moody moments.
    private static void Vignette(Canvas c) =>
        c.FillAll(new Radial(135, 240, 190, 330, new Stops((0.55f, Night.WithAlpha(0f)), (1f, Night.WithAlpha(0.75f)))));
}

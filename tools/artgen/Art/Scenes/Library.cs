/*
 * Paints one fixed night interior onto the caller's canvas from back to front: wall, rainy window,
 * shelves, ladder, floor, desk, lamp and a closing vignette. Draw composes the picture, calling
 * Frame to turn the window's outline into a ring and Shelf to fill each bookcase. Later fills
 * cover earlier ones, so the order of calls is the depth order. One Rng with a fixed seed passes
 * through every random part, so adding or removing a random draw changes whatever random detail
 * follows it.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>The town library at night: shelves to the ceiling, a rainy arched window, a green desk lamp.</summary>
public static class Library
{
    public static void Draw(Canvas c)
    {
        var rng = new Rng(9u);
        c.FillAll(new Linear(0, 0, 0, c.H, new Stops((0f, DarkWood.Darker(0.5f)), (0.5f, DarkWood.Darker(0.2f)), (1f, DarkWood.Darker(0.45f)))));
        // Arched window in the middle of the back wall, rain and the harbour lights beyond.
        float wx = 340, wy = 260, ww = 400, wh = 760;
        // The straight sides stop at wy + ww / 2 = 460 and both curve handles sit at 188, so the
        // arch peaks at (2 * 460 + 6 * 188) / 8 = 256, close to wy.
        var window = c.NewPath().MoveTo(wx, wy + wh).LineTo(wx, wy + ww / 2).CubicTo(wx, wy - ww * 0.18f, wx + ww, wy - ww * 0.18f, wx + ww, wy + ww / 2).LineTo(wx + ww, wy + wh).Close();
        c.Fill(window, new Linear(0, wy, 0, wy + wh, new Stops((0f, Palette.Night), (0.7f, Indigo), (1f, Plum))));
        for (int i = 0; i < 40; i++)
        {
            float lx = wx + rng.Range(20, ww - 20), ly = wy + wh - rng.Range(20, 200);
            c.Glow(lx, ly, rng.Range(8, 22), Honey, 0.5f);
        }
        var wm = c.MaskOf(window);
        // Rain scatters over the full width of the canvas it is given, so it goes on a separate
        // canvas and reaches the scene only through the window's mask. Drawn straight onto c it
        // would streak the walls too.
        var rain = new Canvas(c.W, c.H);
        Rain(rain, rng, 260, Cream, 0.1f);
        for (int i = 0; i < 30; i++)
        {
            float dx = wx + rng.Range(10, ww - 10), dy = wy + rng.Range(60, wh - 10);
            rain.Fill(rain.NewPath().Ellipse(dx, dy, 4, 6), Cream.WithAlpha(0.35f));
        }
        var clipped = new Canvas(c.W, c.H);
        clipped.Draw(rain, 0, 0, 1f);
        c.Paint(wm, new CanvasPaint(clipped));
        c.Stroke(DarkWood.Darker(0.1f), 16, (wx + ww / 2, wy - 40), (wx + ww / 2, wy + wh));
        c.Stroke(DarkWood.Darker(0.1f), 14, (wx, wy + wh * 0.48f), (wx + ww, wy + wh * 0.48f));
        c.Fill(Frame(c, window, 22), DarkWood);
        c.Fill(c.NewPath().Rect(wx - 40, wy + wh, ww + 80, 36), Wood);
        Beam(c, (wx + ww / 2, wy + wh * 0.5f), (wx + ww / 2 - 60, 1700), 200, 420, Indigo.Lighter(0.4f), 0.12f, 30);

        Shelf(c, rng, 0, 300);
        Shelf(c, rng, 780, 300);
        // A rolling ladder leaning on the right shelves.
        c.Stroke(Wood.Lighter(0.1f), 14, (840, 160), (760, 1500));
        c.Stroke(Wood.Lighter(0.1f), 14, (960, 160), (900, 1500));
        for (int k = 0; k < 11; k++)
        {
            // t runs from 0 to 1 down the ladder and moves each rung's ends along with the leaning
            // rails: k = 5 gives a rung from x = 800 to 930 at y = 840.
            float t = k / 10f;
            c.Stroke(Wood.Lighter(0.1f), 10, (840 - 80 * t, 220 + 1240 * t), (960 - 60 * t, 220 + 1240 * t));
        }

        // Floor and the reading desk with its lamp.
        c.Fill(c.NewPath().Rect(0, 1420, c.W, 500), new Linear(0, 1420, 0, 1920, Stops.Of(Wood.Darker(0.35f), DarkWood.Darker(0.6f))));
        for (int k = 0; k < 9; k++)
        {
            c.Stroke(DarkWood.Darker(0.5f).WithAlpha(0.6f), 3, (k * 140 - 100, 1920), (540 + (k - 4) * 30, 1420));
        }
        c.Fill(c.NewPath().Ellipse(540, 1440, 620, 120), Honey.WithAlpha(0.12f), 40, Blend.Add);
        var desk = c.NewPath().RoundRect(150, 1330, 780, 60, 10);
        c.Fill(desk, new Linear(0, 1330, 0, 1390, Stops.Of(Wood.Lighter(0.15f), Wood.Darker(0.2f))));
        c.Fill(c.NewPath().Rect(180, 1390, 720, 260), Wood.Darker(0.35f));
        c.Fill(c.NewPath().Rect(210, 1420, 300, 200), Wood.Darker(0.45f));
        c.Fill(c.NewPath().Rect(570, 1420, 300, 200), Wood.Darker(0.45f));
        c.Fill(c.NewPath().Circle(360, 1520, 10), Brass);
        c.Fill(c.NewPath().Circle(720, 1520, 10), Brass);
        // Books and papers on the desk.
        c.Fill(c.NewPath().RoundRect(560, 1296, 220, 36, 6), Teal.Darker(0.2f));
        c.Fill(c.NewPath().RoundRect(575, 1268, 190, 30, 6), Coral.Darker(0.2f));
        c.Fill(c.NewPath().Polygon((300, 1330), (470, 1310), (480, 1330)), Cream.Darker(0.1f));
        // Banker's lamp.
        c.Fill(c.NewPath().RoundRect(250, 1300, 90, 30, 10), Brass.Darker(0.2f));
        c.Stroke(Brass, 10, (295, 1300), (295, 1190));
        var shade = c.NewPath().MoveTo(200, 1210).QuadTo(295, 1130, 390, 1210).LineTo(200, 1210).Close();
        c.Fill(shade, new Linear(0, 1150, 0, 1210, Stops.Of(Moss.Lighter(0.2f), Palette.Pine)));
        c.Glow(295, 1230, 380, Amber, 0.55f);
        // The beam leaves just under the shade's rim at 1210 and, reaching 90 to each side, starts
        // slightly inside the rim's 95. It comes after the desk and books so that its light falls
        // on them.
        Beam(c, (295, 1212), (295, 1340), 90, 260, Honey, 0.35f, 20);
        Vignette(c, 0.6f);
    }

    private static Shape Frame(Canvas c, Shape window, float t)
    {
        var (x0, y0, x1, y1) = window.Bounds();
        var outer = c.NewPath();
        // The outline grows by t at the left, right and top only: wy + wh works out as y1, so the
        // ring has no bottom side and ends level with the window, where the sill covers the join.
        float wx = x0 - t, ww = x1 - x0 + 2 * t, wy = y0 - t, wh = y1 - y0 + t;
        outer.MoveTo(wx, wy + wh).LineTo(wx, wy + ww / 2).CubicTo(wx, wy - ww * 0.18f + t * 0.2f, wx + ww, wy - ww * 0.18f + t * 0.2f, wx + ww, wy + ww / 2).LineTo(wx + ww, wy + wh).Close();
        // Each window contour is added backwards, against the direction of the outer path, so
        // under nonzero winding the two cancel and leave the glass open. A contour needs at least
        // one point, because its last is read first.
        foreach (var contour in window.Contours)
        {
            outer.MoveTo(contour[^1].X, contour[^1].Y);
            for (int i = contour.Count - 2; i >= 0; i--)
            {
                outer.LineTo(contour[i].X, contour[i].Y);
            }
            outer.Close();
        }
        return outer;
    }

    private static void Shelf(Canvas c, Rng rng, float x, float w)
    {
        var spines = new[] { Coral, Teal, Amber, Plum, Moss, Indigo, Paper, Palette.Dusk, Wood.Lighter(0.3f) };
        c.Fill(c.NewPath().Rect(x, 0, w, 1450), Wood.Darker(0.25f));
        c.Fill(c.NewPath().Rect(x + 16, 0, w - 32, 1450), DarkWood.Darker(0.35f));
        // Gives seven rows, at y = 40 to 1180. Books stand on y + 170, and at under 168 tall they
        // stay clear of the board above, which ends at y.
        for (float y = 40; y < 1250; y += 190)
        {
            float bx = x + 20;
            while (bx < x + w - 34)
            {
                float bw = rng.Range(18, 40), bh = rng.Range(120, 168);
                // The index relies on rng.Next() staying below 1: 0.5 * 9 truncates to 4, Moss,
                // while exactly 1 would run past the array.
                var col = spines[(int)(rng.Next() * spines.Length)].Darker(rng.Range(0.25f, 0.5f));
                // The random test comes first, so it uses up a value even when too little room is
                // left for a leaning book.
                bool lean = rng.Next() < 0.06f && bx < x + w - 90;
                if (lean)
                {
                    var p = c.NewPath();
                    // The book is built upwards from a local origin at its foot, turned there,
                    // then moved to the shelf. Moving it first would swing it round the canvas
                    // origin.
                    p.Transform = Affine.Rotate(14).Then(Affine.Translate(bx, y + 170));
                    p.Rect(0, -bh, bw, bh);
                    c.Fill(p, col);
                    bx += bw + 30;
                    continue;
                }
                c.Fill(c.NewPath().Rect(bx, y + 170 - bh, bw, bh), new Linear(bx, 0, bx + bw, 0, Stops.Of(col.Lighter(0.15f), col.Darker(0.2f))));
                c.Fill(c.NewPath().Rect(bx + 3, y + 170 - bh + 18, bw - 6, 6), Brass.Darker(0.3f).WithAlpha(0.8f));
                bx += bw + rng.Range(1, 4);
            }
            c.Fill(c.NewPath().Rect(x, y + 170, w, 20), Wood.Darker(0.1f));
            c.Fill(c.NewPath().Rect(x, y + 190, w, 8), DarkWood.Darker(0.5f).WithAlpha(0.6f), 3);
        }
    }
}

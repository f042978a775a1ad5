using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>
/// Inside the old watch house in the forest, for split panels: plank walls, a small window full of
/// afternoon green, the desk whose drawer hid the torn pages. The middle stays quiet for a figure.
/// </summary>
public static class WatchHouse
{
    public static void Panel(Canvas c)
    {
        var rng = new Rng(41u);
        c.FillAll(new Linear(0, 0, 0, c.H, new Stops((0f, DarkWood.Darker(0.35f)), (0.6f, Wood.Darker(0.25f)), (1f, DarkWood.Darker(0.5f)))));
        // Vertical planks, each a little different, with the seams in shadow.
        for (float x = -20; x < c.W; x += 96)
        {
            float w = 96;
            var tone = Wood.Darker(rng.Range(0.15f, 0.4f));
            c.Fill(c.NewPath().Rect(x, 0, w, 700), new Linear(x, 0, x + w, 0, Stops.Of(tone.Lighter(0.06f), tone.Darker(0.08f))));
            c.Fill(c.NewPath().Rect(x + w - 5, 0, 5, 700), DarkWood.Darker(0.55f).WithAlpha(0.8f));
            if (rng.Next() < 0.5f)
            {
                c.Fill(c.NewPath().Ellipse(x + rng.Range(25, 70), rng.Range(80, 600), 10, 6), DarkWood.Darker(0.3f).WithAlpha(0.7f));
            }
        }

        // The window: fir tops in a sunny mist, a cross of glazing bars, ivy at the frame.
        float wx = 640, wy = 110, ww = 300, wh = 300;
        var pane = c.NewPath().Rect(wx, wy, ww, wh);
        var view = new Canvas(c.W, c.H);
        view.FillAll(new Linear(0, wy, 0, wy + wh, new Stops((0f, Honey.Lighter(0.4f)), (0.6f, Moss.Lighter(0.45f)), (1f, Moss.Lighter(0.1f)))));
        for (int i = 0; i < 6; i++)
        {
            Pine(view, wx + 20 + i * 55, wy + wh + 20, rng.Range(180, 280), Palette.Pine.Lighter(rng.Range(0.15f, 0.35f)).WithAlpha(0.8f));
        }
        view.Glow(wx + ww * 0.3f, wy + 40, 160, White, 0.6f);
        c.Paint(c.MaskOf(pane), new CanvasPaint(view));
        c.Stroke(DarkWood.Darker(0.2f), 14, (wx + ww / 2, wy), (wx + ww / 2, wy + wh));
        c.Stroke(DarkWood.Darker(0.2f), 14, (wx, wy + wh / 2), (wx + ww, wy + wh / 2));
        c.Fill(c.NewPath().Rect(wx - 22, wy - 22, ww + 44, 22), DarkWood);
        c.Fill(c.NewPath().Rect(wx - 22, wy, 22, wh), DarkWood);
        c.Fill(c.NewPath().Rect(wx + ww, wy, 22, wh), DarkWood);
        c.Fill(c.NewPath().Rect(wx - 40, wy + wh, ww + 80, 30), Wood.Lighter(0.05f));
        for (int i = 0; i < 14; i++)
        {
            float lx = wx - 30 + rng.Range(0, 70), ly = wy - 20 + i * 24;
            c.Fill(c.NewPath().Ellipse(lx, ly, 18, 11), Moss.Darker(rng.Range(0.1f, 0.4f)));
        }
        // Dusty sunlight falling across the room.
        Beam(c, (wx + ww / 2, wy + wh / 2), (330, 900), 260, 520, Honey, 0.22f, 30);

        // A shelf on the left with a jar, a candle and a coil of rope.
        c.Fill(c.NewPath().Rect(40, 300, 300, 22), Wood.Lighter(0.1f));
        c.Fill(c.NewPath().RoundRect(70, 210, 70, 90, 14), Teal.Lighter(0.2f).WithAlpha(0.55f));
        c.Fill(c.NewPath().RoundRect(175, 220, 30, 80, 6), Cream.Darker(0.05f));
        c.Fill(c.NewPath().Ellipse(190, 208, 7, 14), Honey);
        c.Glow(190, 200, 70, Amber, 0.5f);
        c.Fill(c.NewPath().Ellipse(280, 282, 46, 18), Brass.Darker(0.45f));
        c.Fill(c.NewPath().Ellipse(280, 276, 30, 10), Brass.Darker(0.25f));

        // Floor boards in perspective.
        c.Fill(c.NewPath().Rect(0, 700, c.W, 260), new Linear(0, 700, 0, c.H, Stops.Of(Wood.Darker(0.1f), DarkWood.Darker(0.5f))));
        for (int k = 0; k < 11; k++)
        {
            c.Stroke(DarkWood.Darker(0.5f).WithAlpha(0.6f), 3, (k * 130 - 160, c.H), (540 + (k - 5) * 60, 700));
        }
        c.Fill(c.NewPath().Rect(0, 694, c.W, 12), DarkWood.Darker(0.4f));

        // The old desk, on the right, its drawer ajar.
        c.Fill(c.NewPath().RoundRect(600, 560, 440, 40, 8), new Linear(0, 560, 0, 600, Stops.Of(Wood.Lighter(0.2f), Wood.Darker(0.1f))));
        c.Fill(c.NewPath().Rect(630, 600, 380, 150), Wood.Darker(0.3f));
        c.Fill(c.NewPath().Rect(660, 620, 320, 90), Wood.Darker(0.15f));
        c.Fill(c.NewPath().Rect(660, 700, 320, 14), DarkWood.Darker(0.5f).WithAlpha(0.7f));
        c.Fill(c.NewPath().Circle(820, 662, 9), Brass);
        c.Fill(c.NewPath().Rect(640, 750, 30, 150), Wood.Darker(0.4f));
        c.Fill(c.NewPath().Rect(970, 750, 30, 150), Wood.Darker(0.4f));
        c.Fill(c.NewPath().Polygon((700, 560), (860, 540), (880, 560)), Cream.Darker(0.1f));
        c.Fill(c.NewPath().RoundRect(900, 520, 80, 40, 6), Coral.Darker(0.3f));
        Vignette(c, 0.55f);
    }
}

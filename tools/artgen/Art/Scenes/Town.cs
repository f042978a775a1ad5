/*
 * Paints three full-canvas backdrops, each onto a canvas the caller passes in. HarbourRain and
 * Festival let a Harbour scene paint first and lay weather or lights over it, while Hall builds
 * its room up from a gradient. Later calls cover earlier ones, so statement order is the stacking
 * order. The methods share no state, as each makes its own Rng from a fixed seed. Most positions
 * are fixed pixels for a picture 1080 by 1920 and do not rescale with the canvas.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>Brumeval in season two: the harbour in the rain, the council chamber, the festival of lanterns.</summary>
public static class Town
{
    /// <summary>The harbour on a wet grey evening: low cloud hides the sun, rain streaks the quay.</summary>
    public static void HarbourRain(Canvas c)
    {
        Harbour.Dusk(c);
        var rng = new Rng(181u);
        // Half-transparent grey mutes the finished dusk scene without hiding it; the clouds, rain
        // and puddles come later and keep their own strength.
        c.FillAll(Stone.Darker(0.5f).WithAlpha(0.5f));
        // A lid of cloud over the whole sky, thickest where the sun was.
        c.Fill(c.NewPath().Rect(0, 0, c.W, 1060), new Linear(0, 0, 0, 1060, Stops.Of(Stone.Darker(0.5f).WithAlpha(0.9f), Stone.Darker(0.2f).WithAlpha(0.75f))));
        var body = Stone.Darker(0.35f).WithAlpha(0.9f);
        var rim = Stone.Darker(0.1f).WithAlpha(0.9f);
        Cloud(c, rng, -100, 200, 800, 140, body, rim, 18);
        Cloud(c, rng, 360, 520, 860, 120, body, rim, 16);
        Cloud(c, rng, 40, 840, 760, 90, body, rim, 14);
        Rain(c, rng, 1400, Cream, 0.12f);
        // Puddles on the quay catch the lamp.
        for (int i = 0; i < 7; i++)
        {
            c.Fill(c.NewPath().Ellipse(rng.Range(40, 420), rng.Range(1400, 1880), rng.Range(40, 110), rng.Range(8, 16)), Honey.WithAlpha(0.18f), 4);
        }
        Vignette(c, 0.4f);
    }

    /// <summary>The council chamber in the evening: panelled walls, tall rainy windows, the long table.</summary>
    public static void Hall(Canvas c)
    {
        // One generator feeds the rain in both windows and then the crowd's jitter, so drawing
        // more or fewer numbers for the rain also moves the people.
        var rng = new Rng(191u);
        c.FillAll(new Linear(0, 0, 0, c.H, new Stops((0f, Cream.Mix(Honey, 0.3f).Darker(0.45f)), (0.55f, Cream.Mix(Honey, 0.2f).Darker(0.3f)), (1f, Wood.Darker(0.5f)))));
        for (int k = 0; k < 2; k++)
        {
            float x = 110 + k * 600, y = 260, w = 260, h = 620;
            var win = c.NewPath().MoveTo(x, y + h).LineTo(x, y + w / 2).QuadTo(x + w / 2, y - 60, x + w, y + w / 2).LineTo(x + w, y + h).Close();
            c.Fill(win, new Linear(0, y, 0, y + h, Stops.Of(Stone.Darker(0.45f), Indigo.Mix(Stone, 0.5f))));
            // The rain goes on a scratch canvas of the same size, so coordinates line up, and only
            // what lies under the window's mask is painted across. The glazing bars follow and
            // stand in front of it.
            var rain = new Canvas(c.W, c.H);
            Rain(rain, rng, 160, Cream, 0.1f);
            c.Paint(c.MaskOf(win), new CanvasPaint(rain));
            c.Stroke(Cream.Darker(0.15f), 12, (x + w / 2, y - 10), (x + w / 2, y + h));
            c.Stroke(Cream.Darker(0.15f), 10, (x, y + h * 0.5f), (x + w, y + h * 0.5f));
            c.Fill(c.NewPath().Rect(x - 24, y + h, w + 48, 26), Cream.Darker(0.2f));
        }
        // The town's clock between the windows, and the flag.
        c.Fill(c.NewPath().Circle(540, 420, 92), DarkWood);
        c.Fill(c.NewPath().Circle(540, 420, 74), Cream);
        c.Stroke(Ink, 8, (540, 420), (540, 366));
        c.Stroke(Ink, 6, (540, 420), (582, 440));
        c.Fill(c.NewPath().Rect(470, 560, 6, 360), Brass);
        c.Fill(c.NewPath().Rect(476, 570, 40, 150), Navy.Lighter(0.2f));
        c.Fill(c.NewPath().Rect(516, 570, 40, 150), Cream);
        c.Fill(c.NewPath().Rect(556, 570, 40, 150), Coral.Darker(0.15f));
        // Panelling and the long table with the council's chairs.
        c.Fill(c.NewPath().Rect(0, 980, c.W, 340), Wood.Darker(0.25f));
        for (int k = 0; k < 7; k++)
        {
            c.Fill(c.NewPath().RoundRect(30 + k * 150, 1010, 120, 270, 10), Wood.Darker(0.1f));
        }
        c.Fill(c.NewPath().Rect(0, 1320, c.W, 600), new Linear(0, 1320, 0, 1920, Stops.Of(DarkWood.Darker(0.1f), DarkWood.Darker(0.5f))));
        // Chairs reach down to 1280 and must come before the table top, which starts at 1230 and
        // hides their lowest 50 pixels.
        for (int k = 0; k < 6; k++)
        {
            float x = 110 + k * 172;
            c.Fill(c.NewPath().RoundRect(x - 50, 1090, 100, 190, 30), Coral.Darker(0.45f));
        }
        c.Fill(c.NewPath().RoundRect(40, 1230, 1000, 60, 12), Wood.Lighter(0.1f));
        c.Fill(c.NewPath().Rect(70, 1290, 940, 170), Wood.Darker(0.2f));
        for (int k = 0; k < 5; k++)
        {
            c.Fill(c.NewPath().RoundRect(130 + k * 190, 1214, 70, 22, 6), Cream);
        }
        c.Glow(540, 1200, 520, Honey, 0.25f);
        // The backs of the people of Brumeval, packed on the benches.
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < 7; k++)
            {
                // The second row shifts by 80, half the spacing, so its heads fall near the gaps
                // of the first row, which it partly covers.
                float x = 60 + k * 160 + row * 80 + rng.Range(-20, 20), y = 1640 + row * 170;
                var coat = new[] { Sea, Coral.Darker(0.3f), Amber.Darker(0.3f), Stone.Darker(0.3f), Teal.Darker(0.2f) }[(k + row) % 5];
                c.Fill(c.NewPath().RoundRect(x - 70, y, 140, 260, 60), coat.Darker(0.35f));
                // Coats repeat every five places and heads every four, so no pairing comes twice
                // in a row of seven.
                c.Fill(c.NewPath().Circle(x, y - 20, 46), new[] { DarkWood, Ink, Stone, Wood }[(k * 3 + row) % 4].Darker(0.2f));
            }
        }
        Vignette(c, 0.45f);
    }

    /// <summary>The harbour on the night of the vote: strings of lanterns, and the lighthouse singing again.</summary>
    public static void Festival(Canvas c)
    {
        Harbour.Night(c);
        var rng = new Rng(201u);
        float lx = 900, ly = 1060 - 100 - 163;
        Beam(c, (lx, ly), (-100, ly - 260), 8, 140, Honey, 0.4f, 20);
        c.Glow(lx, ly, 140, Amber, 0.8f);
        c.Fill(c.NewPath().Circle(lx, ly, 12), Cream);
        var colours = new[] { Coral, Honey, Teal.Lighter(0.3f), Amber, Dusk.Lighter(0.2f) };
        for (int s = 0; s < 3; s++)
        {
            float y0 = 820 + s * 240, y1 = 700 + s * 260, sag = 120;
            var pts = new List<(float X, float Y)>();
            for (int i = 0; i <= 24; i++)
            {
                float t = i / 24f;
                // A straight line plus a parabola: 4t(1 - t) is 0 at the ends and 1 in the middle,
                // where the sag reaches 120. The first string's middle lies at 820 - 60 + 120 =
                // 880.
                pts.Add((-20 + t * 1120, y0 + (y1 - y0) * t + sag * 4 * t * (1 - t)));
            }
            c.Stroke(Ink.WithAlpha(0.8f), 3, [.. pts]);
            // Odd points only: 12 lanterns a string, none at the ends.
            for (int i = 1; i < 24; i += 2)
            {
                var (x, y) = pts[i];
                var colour = colours[(i + s) % colours.Length];
                c.Glow(x, y + 22, 60, colour, 0.55f);
                c.Fill(c.NewPath().RoundRect(x - 14, y + 6, 28, 36, 10), colour.Lighter(0.25f));
                // The height comes to 810 + 0.7y, so a lantern at 880 has its faint smear at 1426.
                c.Fill(c.NewPath().Ellipse(x, y + 50 + 760 - y * 0.3f, 10, 26), colour.WithAlpha(0.12f), 6);
            }
        }
        for (int i = 0; i < 40; i++)
        {
            c.Glow(rng.Range(560, 1080), rng.Range(1400, 1900), rng.Range(10, 24), Honey, 0.35f);
        }
    }
}

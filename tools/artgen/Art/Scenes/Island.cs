using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>Enez Kan, the singing island: its cove of standing stones, the sea cave under the cliff, its fog.</summary>
public static class Island
{
    /// <summary>An overcast afternoon: black rocks, four pierced standing stones, a roofless chapel.</summary>
    public static void Cove(Canvas c)
    {
        var rng = new Rng(151u);
        const float horizon = 900f;
        Sky(c, 0, horizon, new Stops((0f, Stone.Darker(0.35f)), (0.6f, Stone.Lighter(0.1f)), (1f, Cream.Mix(Stone, 0.5f))));
        var body = Stone.Darker(0.1f).WithAlpha(0.8f);
        var rim = Cream.Mix(Stone, 0.4f).WithAlpha(0.85f);
        Cloud(c, rng, -80, 160, 700, 120, body, rim, 16);
        Cloud(c, rng, 420, 380, 760, 90, body, rim, 14);
        c.Fill(c.NewPath().Rect(0, horizon, c.W, c.H - horizon), new Linear(0, horizon, 0, c.H, new Stops((0f, Teal.Mix(Stone, 0.5f)), (1f, Sea.Darker(0.3f)))));
        Waves(c, rng, horizon + 6, 1300, Cream, 90);
        // The island rises on the right, with the chapel on its shoulder.
        var land = c.NewPath().MoveTo(-10, 1920).LineTo(-10, 1330).QuadTo(200, 1250, 380, 1270).QuadTo(620, 1150, 800, 1000).QuadTo(960, 930, 1090, 950).LineTo(1090, 1920).Close();
        c.Fill(land, new Linear(0, 950, 0, 1920, Stops.Of(Moss.Darker(0.35f), Palette.Pine.Darker(0.4f))));
        float cx = 830, cy = 1010;
        // Walls broken off at uneven heights and no gable: the roof fell in long ago, so the
        // top edge must read as ruin against the sky, never as a roof line.
        c.Fill(c.NewPath().Polygon((cx - 110, cy), (cx - 110, cy - 168), (cx - 86, cy - 180), (cx - 70, cy - 150), (cx - 44, cy - 162), (cx - 24, cy - 132), (cx + 10, cy - 146), (cx + 34, cy - 128), (cx + 58, cy - 172), (cx + 84, cy - 150), (cx + 110, cy - 158), (cx + 110, cy)), Stone.Darker(0.25f));
        c.Fill(c.NewPath().MoveTo(cx - 26, cy).LineTo(cx - 26, cy - 70).QuadTo(cx, cy - 104, cx + 26, cy - 70).LineTo(cx + 26, cy).Close(), Ink);
        c.Fill(c.NewPath().Rect(cx + 56, cy - 110, 26, 40), Stone.Lighter(0.2f));
        // Four standing stones in an arc, each pierced, the nearest one green with lichen.
        var stones = new (float X, float Y, float H)[] { (150, 1330, 210), (330, 1380, 260), (560, 1440, 320), (820, 1540, 420) };
        for (int i = 0; i < stones.Length; i++)
        {
            var (x, y, h) = stones[i];
            float w = h * 0.36f;
            c.Fill(c.NewPath().Ellipse(x, y + 6, w * 0.8f, 16), Palette.Night.WithAlpha(0.35f), 6);
            var stone = c.NewPath().MoveTo(x - w / 2, y).QuadTo(x - w * 0.6f, y - h * 0.7f, x - w * 0.1f, y - h).QuadTo(x + w * 0.4f, y - h * 1.02f, x + w / 2, y - h * 0.6f).LineTo(x + w * 0.48f, y).Close();
            c.Fill(stone, new Linear(x - w / 2, 0, x + w / 2, 0, Stops.Of(Stone.Darker(0.2f), Stone.Darker(0.55f))));
            c.Fill(c.NewPath().Ellipse(x, y - h * 0.62f, w * 0.14f, h * 0.07f), Cream.Mix(Stone, 0.3f));
            if (i == stones.Length - 1)
            {
                for (int k = 0; k < 12; k++)
                {
                    c.Fill(c.NewPath().Circle(x + rng.Range(-w * 0.35f, w * 0.35f), y - rng.Range(20, h * 0.5f), rng.Range(8, 20)), Moss.Lighter(0.2f).WithAlpha(0.7f));
                }
            }
        }
        // Black rocks and foam along the shore.
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(-40, 1100), y = rng.Range(1640, 1900);
            c.Fill(c.NewPath().Ellipse(x, y, rng.Range(60, 130), rng.Range(26, 50)), Ink.Mix(Stone, 0.2f));
            c.Fill(c.NewPath().Ellipse(x - 10, y - 16, rng.Range(30, 60), 8), Stone.Darker(0.2f).WithAlpha(0.6f));
        }
        Vignette(c, 0.35f);
    }

    /// <summary>Inside the sea cave: wet walls closing in, still water, the storm framed by the mouth.</summary>
    public static void Cave(Canvas c)
    {
        var rng = new Rng(161u);
        c.FillAll(new Linear(0, 0, 0, c.H, Stops.Of(Ink.Darker(0.4f), Palette.Night)));
        var mouth = c.NewPath().MoveTo(230, 1250).QuadTo(250, 620, 540, 560).QuadTo(830, 620, 850, 1250).Close();
        c.Fill(mouth, new Linear(0, 560, 0, 1250, new Stops((0f, Navy), (0.7f, Indigo.Darker(0.1f)), (1f, Sea.Darker(0.2f)))));
        // Rain goes on a canvas of its own, because it has to be cut to the shape of the cave
        // mouth. The size matches the main canvas so that the mask and the rain line up.
        var rain = new Canvas(c.W, c.H);
        Rain(rain, rng, 300, Indigo.Lighter(0.6f), 0.4f);
        // Lays the rain over the storm sky through the mouth's mask, leaving the cave walls dry.
        c.Paint(c.MaskOf(mouth), new CanvasPaint(rain));
        c.Glow(540, 900, 260, Indigo.Lighter(0.3f), 0.3f);
        for (int i = 0; i < 40; i++)
        {
            // Picks the left or right wall with equal chance. The mouth spans x 230 to 850 at its
            // foot, so some of these rocks overlap its sides and roughen the smooth outline.
            float y = rng.Range(0, 1900), side = rng.Next() < 0.5f ? rng.Range(-60, 260) : rng.Range(820, 1140);
            c.Fill(c.NewPath().Ellipse(side, y, rng.Range(60, 160), rng.Range(40, 120)), Ink.Mix(Stone, rng.Range(0f, 0.25f)).Darker(0.3f), 4);
        }
        // The water starts at y 1250, where the mouth ends, and covers the wall rocks that fall
        // lower.
        c.Fill(c.NewPath().Rect(0, 1250, c.W, 670), new Linear(0, 1250, 0, 1920, Stops.Of(Sea.Darker(0.4f), Palette.Night)));
        Glints(c, rng, 540, 1260, 1800, 90, Indigo.Lighter(0.5f), 110);
        for (int i = 0; i < 25; i++)
        {
            float x = rng.Range(80, 1000);
            // Spikes hang 60 to 200 from the top edge. The drop below each starts at y 230 or
            // lower, so it always hangs free of the tip.
            c.Fill(c.NewPath().Polygon((x - 14, 0), (x + 14, 0), (x, rng.Range(60, 200))), Ink.Darker(0.2f));
            c.Fill(c.NewPath().Circle(x, rng.Range(230, 400), 4), Teal.Lighter(0.4f).WithAlpha(0.5f));
        }
        Vignette(c, 0.65f);
    }

    /// <summary>A half-height panel of fog with the ghost of rocks, for the crossing.</summary>
    public static void PanelFog(Canvas c)
    {
        var rng = new Rng(171u);
        c.FillAll(new Linear(0, 0, 0, c.H, new Stops((0f, Cream.Mix(Stone, 0.35f)), (0.6f, Stone.Lighter(0.35f)), (1f, Teal.Mix(Stone, 0.6f)))));
        // Painted at 0.35 alpha before the fog banks, which then drift over it and leave only a
        // hint of rocks.
        Ridge(c, rng, 520, 60, c.H, new Solid(Stone.Darker(0.15f).WithAlpha(0.35f)), 20f);
        for (int i = 0; i < 9; i++)
        {
            c.Fill(c.NewPath().Ellipse(rng.Range(0, c.W), rng.Range(200, 800), rng.Range(220, 420), rng.Range(40, 90)), White.WithAlpha(0.35f), 40);
        }
        // The two dark edge strips come last, so the fog does not blur them.
        c.Fill(c.NewPath().Rect(0, 0, c.W, 10), Stone.Darker(0.3f));
        c.Fill(c.NewPath().Rect(0, c.H - 10, c.W, 10), Stone.Darker(0.3f));
    }
}

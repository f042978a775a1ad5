/*
 * Paints the forest path in one pass from far to near: sky, misty tree layers, light rays, ground
 * and path, framing trunks, ferns and signpost, with the vignette last. One seeded random
 * generator runs through the whole scene, so the order and number of draws shape everything that
 * follows. Trunk and Fern are the local helpers; the pines, ridges and beams come from Scenery.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>The forest path to the old watch house: layered firs in mist, light falling through.</summary>
public static class Forest
{
    public static void Draw(Canvas c)
    {
        var rng = new Rng(23u);
        Sky(c, 0, 1300, new Stops((0f, Teal.Lighter(0.35f)), (0.6f, Honey.Lighter(0.5f)), (1f, Cream)));
        c.Glow(820, 260, 520, Honey, 0.5f);
        // Four layers of trees, paler with distance.
        var layers = new[]
        {
            (Base: 900f, H: 420f, Col: Teal.Lighter(0.55f), N: 16),
            (Base: 1020f, H: 560f, Col: Teal.Lighter(0.3f).Mix(Moss, 0.3f), N: 13),
            (Base: 1160f, H: 760f, Col: Moss.Darker(0.05f), N: 10),
        };
        // The layers run from far to near, each lower in the picture and taller than the one
        // before, so a later layer must overlap an earlier one.
        foreach (var (b, h, col, n) in layers)
        {
            Ridge(c, rng, b + 30, 20, c.H, new Solid(col), 1.2f);
            for (int i = 0; i < n; i++)
            {
                // Dividing by n - 1 puts the first tree near the left edge and the last near the
                // right, so n must be at least 2. A jitter of 0.3 of a step either way keeps
                // neighbours at least 0.4 of a step apart.
                float x = (i + rng.Range(-0.3f, 0.3f)) * c.W / (n - 1);
                Pine(c, x, b + 40, h * rng.Range(0.75f, 1.1f), col, col.Lighter(0.1f));
            }
            // The mist is laid inside the loop, so it veils this layer and those behind it but not
            // the next. For the first layer it spans y 816 to 1068 and is thickest near 950.
            c.Fill(c.NewPath().Rect(0, b - h * 0.2f, c.W, h * 0.6f), new Linear(0, b - h * 0.3f, 0, b + h * 0.3f, new Stops((0f, Cream.WithAlpha(0f)), (0.7f, Cream.WithAlpha(0.35f)), (1f, Cream.WithAlpha(0f)))), 20);
        }
        // Sun rays.
        for (int i = 0; i < 5; i++)
        {
            float x = 620 + i * 90;
            // Each ray slants down to the left, the first from (880, -20) to (320, 1500). The
            // ground painted next covers the lower ends from y 1250.
            Beam(c, (x + 260, -20), (x - 300, 1500), 20 + i * 6, 90 + i * 20, Honey, 0.16f, 24);
        }
        // Ground and the winding path.
        c.Fill(c.NewPath().Rect(0, 1250, c.W, 670), new Linear(0, 1250, 0, 1920, Stops.Of(Moss.Darker(0.1f), Palette.Pine.Darker(0.3f))));
        // One closed outline: up the left bank, across a far end only 40 wide, and back down the
        // right bank to a foot 760 wide, which gives the depth.
        var path = c.NewPath().MoveTo(140, 1920).CubicTo(300, 1700, 760, 1620, 640, 1460).CubicTo(560, 1360, 470, 1320, 520, 1250)
            .LineTo(560, 1250).CubicTo(540, 1320, 660, 1360, 760, 1460).CubicTo(900, 1620, 700, 1760, 900, 1920).Close();
        c.Fill(path, new Linear(0, 1250, 0, 1920, Stops.Of(Paper.Darker(0.15f), Wood.Lighter(0.35f))));
        c.Fill(c.NewPath().Ellipse(620, 1560, 260, 90), Honey.WithAlpha(0.18f), 30, Blend.Add);
        // Near trunks framing the picture.
        Trunk(c, 40, 150, Palette.Pine.Darker(0.35f));
        Trunk(c, 1010, 120, Palette.Pine.Darker(0.4f));
        Pine(c, 80, 1300, 1500, Palette.Pine.Darker(0.3f), Palette.Pine.Darker(0.1f));
        Pine(c, 1040, 1250, 1300, Palette.Pine.Darker(0.35f), Palette.Pine.Darker(0.15f));
        // Ferns and a wooden signpost.
        for (int i = 0; i < 26; i++)
        {
            float fx = rng.Range(0, c.W), fy = rng.Range(1330, 1900);
            // Keeps the ferns off the path and does not try again, so 26 is an upper limit. A fern
            // at (700, 1500) is skipped, while one at (700, 1750) stays.
            if (MathF.Abs(fx - 620) < 200 && fy < 1700)
            {
                continue;
            }
            // Size grows with fy, from about 0.89 at y 1330 to 1.27 at 1900, so nearer ferns are
            // larger.
            Fern(c, fx, fy, rng.Range(50, 110) * (fy / 1500f), Moss.Lighter(rng.Range(0f, 0.2f)).Darker(rng.Range(0f, 0.3f)), rng);
        }
        c.Fill(c.NewPath().Rect(812, 1280, 20, 250), Wood.Darker(0.2f));
        var sign = c.NewPath().Polygon((760, 1300), (910, 1300), (940, 1330), (910, 1360), (760, 1360));
        c.Fill(sign, Wood.Lighter(0.1f));
        c.Stroke(DarkWood, 5, (780, 1322), (880, 1322));
        c.Stroke(DarkWood, 5, (780, 1340), (850, 1340));
        Vignette(c, 0.4f);
    }

    /// <summary>
    /// x is the middle of the trunk, and the fixed height of 1920 runs it through the whole
    /// picture. The gradient goes across the width, lighter on the left, to make it look round.
    /// </summary>
    private static void Trunk(Canvas c, float x, float w, Rgba col) =>
        c.Fill(c.NewPath().Rect(x - w / 2, 0, w, 1920), new Linear(x - w / 2, 0, x + w / 2, 0, Stops.Of(col.Lighter(0.1f), col.Darker(0.3f))));

    private static void Fern(Canvas c, float x, float y, float s, Rgba col, Rng rng)
    {
        var leaves = new List<Shape>();
        for (int i = 0; i < 7; i++)
        {
            // Seven leaves fan from -150 to -30 degrees in steps of 20. As y grows downwards,
            // negative angles point up: the middle leaf, at -90 before its jitter, ends at 0.8 s
            // above the root.
            float a = (-150 + i * 20 + rng.Range(-6, 6)) * MathF.PI / 180f;
            float ex = x + MathF.Cos(a) * s, ey = y + MathF.Sin(a) * s * 0.8f;
            // The way out and the way back bend to opposite sides of the straight line, which
            // gives the leaf its width.
            leaves.Add(c.NewPath().MoveTo(x, y).QuadTo((x + ex) / 2 + 8, (y + ey) / 2 - 10, ex, ey).QuadTo((x + ex) / 2 - 8, (y + ey) / 2 + 6, x, y).Close());
        }
        c.Union(new Solid(col), 0f, [.. leaves]);
    }
}

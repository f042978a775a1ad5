/*
 * Paints the sunrise scene in one pass from far to near: sky, sun, clouds, sea, gulls, meadow,
 * then the vignette over everything. One random generator with a constant seed feeds the clouds,
 * the water, the birds and the plants in turn, so adding or removing a draw changes all that is
 * scattered after it.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>The cliff meadow at sunrise, the sea calm, gulls over the water.</summary>
public static class Dawn
{
    public static void Draw(Canvas c)
    {
        var rng = new Rng(52u);
        const float horizon = 1000f;
        Sky(c, 0, horizon, new Stops((0f, Teal.Lighter(0.2f)), (0.45f, Honey.Lighter(0.45f)), (0.8f, Coral.Lighter(0.35f)), (1f, Honey)));
        c.Glow(420, horizon - 10, 600, Honey, 0.6f);
        // The disc spans y 880 to 1100. The sea, painted later from y 1000 down, covers its lower
        // part and makes it a rising sun.
        c.Fill(c.NewPath().Circle(420, horizon - 10, 110), new Radial(420, horizon - 30, 120, 120, Stops.Of(White, Honey.Lighter(0.3f))));
        var cb = Cream.WithAlpha(0.75f);
        var cr = Coral.Lighter(0.3f).WithAlpha(0.8f);
        Cloud(c, rng, 520, 380, 620, 70, cb, cr, 12);
        Cloud(c, rng, -60, 600, 520, 60, cb, cr, 12);
        c.Fill(c.NewPath().Rect(0, horizon, c.W, c.H - horizon), new Linear(0, horizon, 0, c.H, new Stops((0f, Honey.Mix(Teal, 0.4f)), (0.4f, Teal), (1f, Sea))));
        // Centred on x 420, the sun's own x, so the reflection lies beneath it; move both
        // together.
        Glints(c, rng, 420, horizon + 5, 1500, 70, White, 200);
        Waves(c, rng, horizon + 20, 1600, Cream, 80);
        // Gulls.
        for (int i = 0; i < 6; i++)
        {
            // s is half the wingspan. With s at 20 the tips lie 20 to each side and the wings arch
            // 8 up, meeting in a dip at (gx, gy).
            float gx = rng.Range(150, 950), gy = rng.Range(250, 700), s = rng.Range(14, 30);
            c.Stroke(Ink.WithAlpha(0.75f), 4, (gx - s, gy), (gx - s * 0.4f, gy - s * 0.4f), (gx, gy));
            c.Stroke(Ink.WithAlpha(0.75f), 4, (gx, gy), (gx + s * 0.4f, gy - s * 0.4f), (gx + s, gy));
        }
        // Meadow on the cliff top, grasses and a few sea pinks.
        var meadow = c.NewPath().MoveTo(-10, 1920).LineTo(-10, 1420).QuadTo(360, 1340, 700, 1400).QuadTo(900, 1440, 1090, 1380).LineTo(1090, 1920).Close();
        c.Fill(meadow, new Linear(0, 1350, 0, 1920, Stops.Of(Moss.Lighter(0.25f), Moss.Darker(0.35f))));
        for (int i = 0; i < 220; i++)
        {
            // The meadow's edge never drops below y 1420, so each blade and flower has its root on
            // the grass.
            float gx = rng.Range(0, c.W), gy = rng.Range(1420, 1920);
            // Blades lower in the picture are nearer and so taller: the factor runs from about
            // 0.95 at y 1420 to 1.28 at 1920.
            float h = rng.Range(20, 60) * (gy / 1500f);
            c.Stroke(Moss.Lighter(rng.Range(0.05f, 0.4f)).WithAlpha(0.8f), 3, (gx, gy), (gx + rng.Range(-12, 12), gy - h));
        }
        for (int i = 0; i < 40; i++)
        {
            float fx = rng.Range(0, c.W), fy = rng.Range(1440, 1900);
            c.Fill(c.NewPath().Circle(fx, fy, rng.Range(5, 10)), Palette.Dusk.Lighter(0.35f));
        }
        Vignette(c, 0.25f);
    }
}

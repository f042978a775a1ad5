/*
 * Holds the drawing helpers that the scenes call to build their backgrounds; each paints directly
 * onto the canvas passed in and keeps no state of its own. The random ones draw from the caller's
 * Rng, so the order of calls and the counts passed decide what later calls look like. Nothing here
 * sorts by depth: a scene must call them from far to near, with Vignette after whatever it should
 * darken.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art.Scenes;

/// <summary>Pieces the backgrounds share: skies, stars, clouds, ridges, trees, water, rain.</summary>
public static class Scenery
{
    public static void Sky(Canvas c, float top, float bottom, Stops stops) =>
        c.Fill(c.NewPath().Rect(0, top, c.W, bottom - top), new Linear(0, top, 0, bottom, stops));

    public static void Stars(Canvas c, Rng rng, int count, float maxY, float brightness = 1f)
    {
        for (int i = 0; i < count; i++)
        {
            // Multiplying by a second random factor pulls stars towards the top of the sky. Alpha
            // also fades downwards, to 0.7 of its value halfway and 0.4 at maxY, which must not be
            // zero because it divides.
            float x = rng.Range(0, c.W), y = rng.Range(0, maxY) * rng.Range(0.3f, 1f);
            float r = rng.Range(1.2f, 3.2f);
            float a = rng.Range(0.35f, 1f) * brightness * (1f - y / maxY * 0.6f);
            c.Fill(c.NewPath().Circle(x, y, r), Cream.WithAlpha(a));
            if (r > 2.8f)
            {
                c.Glow(x, y, r * 6, Honey, 0.25f * a);
            }
        }
    }

    /// <summary>A soft cloud bank made of overlapping puffs, lit from below.</summary>
    public static void Cloud(Canvas c, Rng rng, float x, float y, float w, float h, Rgba body, Rgba rim, float blur = 10f)
    {
        var puffs = new List<Shape>();
        // One puff for each 0.8h of width, but at least three: a 760 by 150 cloud gives 760 / 120,
        // so six. h must be above zero.
        int n = Math.Max(3, (int)(w / (h * 0.8f)));
        for (int i = 0; i < n; i++)
        {
            float px = x + w * (i + 0.5f) / n + rng.Range(-h * 0.2f, h * 0.2f);
            // Puffs shrink towards the ends of the bank. With six, the first is scaled by 0.58 and
            // the third by 0.92.
            float ph = h * rng.Range(0.55f, 1f) * (1f - MathF.Abs((i + 0.5f) / n - 0.5f));
            puffs.Add(c.NewPath().Ellipse(px, y + h * 0.5f - ph * 0.4f, w / n * 0.9f, ph));
        }
        puffs.Add(c.NewPath().RoundRect(x, y + h * 0.25f, w, h * 0.5f, h * 0.25f));
        // One call paints the puffs and the slab that joins them, with one gradient over the whole
        // cloud. Filling them singly would let a translucent body build up where they overlap.
        c.Union(new Linear(0, y - h * 0.6f, 0, y + h, Stops.Of(body, rim)), blur, [.. puffs]);
    }

    /// <summary>A hill or mountain silhouette from summed waves, filled down to <paramref name="bottom"/>.</summary>
    public static void Ridge(Canvas c, Rng rng, float baseY, float amp, float bottom, IPaint paint, float blur = 0f, int detail = 5)
    {
        // ToArray fixes one phase per wave before any point is computed, so the whole ridge uses
        // the same set.
        var phases = Enumerable.Range(0, detail).Select(_ => rng.Range(0, MathF.Tau)).ToArray();
        var p = c.NewPath().MoveTo(-10, bottom);
        for (float x = -10; x <= c.W + 10; x += 6)
        {
            float y = 0;
            for (int k = 0; k < detail; k++)
            {
                // 1.7 * 0.6 is 1.02, so wave k makes about k + 1 cycles across the canvas, at 1 /
                // (k + 1) of the height. Five waves can add up to 2.28, so a peak may rise 2.28 *
                // amp above baseY.
                float f = (k + 1) * 1.7f / c.W * MathF.Tau * 0.6f;
                y += MathF.Sin(x * f + phases[k]) / (k + 1);
            }
            p.LineTo(x, baseY - y * amp);
        }
        p.LineTo(c.W + 10, bottom).Close();
        c.Fill(p, paint, blur);
    }

    /// <summary>A fir tree in tiers, with a darker side away from the light.</summary>
    public static void Pine(Canvas c, float x, float baseY, float h, Rgba colour, Rgba? light = null)
    {
        float w = h * 0.42f;
        c.Fill(c.NewPath().Rect(x - h * 0.025f, baseY - h * 0.15f, h * 0.05f, h * 0.15f), colour.Darker(0.3f));
        var tiers = new List<Shape>();
        for (int t = 0; t < 4; t++)
        {
            // Tiers step up by 0.21h but are 0.34h tall, so they overlap. The top tip ends 1.09h
            // above baseY, a little over h.
            float ty = baseY - h * 0.12f - t * h * 0.21f;
            float tw = w * (1f - t * 0.2f);
            tiers.Add(c.NewPath().MoveTo(x, ty - h * 0.34f).QuadTo(x + tw * 0.3f, ty - h * 0.12f, x + tw * 0.5f, ty)
                .QuadTo(x, ty + h * 0.05f, x - tw * 0.5f, ty).QuadTo(x - tw * 0.3f, ty - h * 0.12f, x, ty - h * 0.34f).Close());
        }
        c.Union(new Solid(colour), 0f, [.. tiers]);
        if (light is { } l)
        {
            var side = new List<Shape>();
            for (int t = 0; t < 4; t++)
            {
                // These two lines must match the loop above, or the light half slips off its tier.
                float ty = baseY - h * 0.12f - t * h * 0.21f;
                float tw = w * (1f - t * 0.2f);
                side.Add(c.NewPath().MoveTo(x, ty - h * 0.34f).QuadTo(x + tw * 0.3f, ty - h * 0.12f, x + tw * 0.5f, ty)
                    .QuadTo(x + tw * 0.2f, ty + h * 0.02f, x, ty + h * 0.01f).Close());
            }
            c.Union(new Solid(l), 0f, [.. side]);
        }
    }

    /// <summary>Short horizontal glints on water, denser and wider near the light's column.</summary>
    public static void Glints(Canvas c, Rng rng, float cx, float top, float bottom, float spread, Rgba colour, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float t = rng.Next();
            // Squaring t crowds glints near the top, like water seen towards the horizon: t = 0.5
            // lands a quarter of the way down.
            float y = top + (bottom - top) * t * t;
            float widen = 1f + t * 3f;
            float x = cx + rng.Range(-1f, 1f) * spread * widen * rng.Range(0.2f, 1f);
            float len = rng.Range(10, 60) * widen;
            float th = 1.5f + t * 5f;
            float a = rng.Range(0.25f, 0.9f) * (1f - MathF.Abs(x - cx) / (spread * widen * 1.2f));
            // At the edge of the spread about a sixth of the alpha remains. A spread of zero makes
            // a NaN, which fails this test, so nothing is drawn.
            if (a > 0)
            {
                c.Fill(c.NewPath().RoundRect(x - len / 2, y, len, th, th / 2), colour.WithAlpha(a));
            }
        }
    }

    public static void Waves(Canvas c, Rng rng, float top, float bottom, Rgba colour, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float t = rng.Next();
            float y = top + (bottom - top) * t * t;
            // x is the left end of the stroke, not its middle as in Glints, hence the start 50
            // outside the canvas.
            float x = rng.Range(-50, c.W + 50);
            float len = rng.Range(40, 140) * (1f + t * 2.5f);
            float th = 2f + t * 6f;
            c.Fill(c.NewPath().RoundRect(x, y, len, th, th / 2), colour.WithAlpha(rng.Range(0.15f, 0.45f)));
        }
    }

    public static void Rain(Canvas c, Rng rng, int count, Rgba colour, float slant = 0.18f)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(-100, c.W + 100), y = rng.Range(-50, c.H);
            float len = rng.Range(30, 90);
            // A positive slant leans the streak to the left as it falls: 90 long at 0.18 shifts by
            // 16. Starting up to 100 past the right edge keeps that side wet.
            c.Stroke(colour.WithAlpha(rng.Range(0.12f, 0.35f)), rng.Range(1.5f, 3f), (x, y), (x - len * slant, y + len));
        }
    }

    /// <summary>A darker edge all round, to settle the eye in the middle of the picture.</summary>
    public static void Vignette(Canvas c, float strength) =>
        c.FillAll(new Radial(c.W / 2f, c.H * 0.45f, c.W * 0.85f, c.H * 0.7f, new Stops((0.6f, Night.WithAlpha(0)), (1.1f, Night.WithAlpha(strength)))));

    /// <summary>A wide beam of light (for windows and the lighthouse), added onto the scene.</summary>
    public static void Beam(Canvas c, (float X, float Y) from, (float X, float Y) to, float w0, float w1, Rgba colour, float alpha, float blur = 18f)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        // The unit normal to the beam, so w0 and w1 are half-widths: a beam straight down with w0
        // = 90 starts 180 wide. The two ends must differ, or len is zero and the corners become
        // NaN.
        float nx = -dy / len, ny = dx / len;
        var p = c.NewPath().Polygon((from.X + nx * w0, from.Y + ny * w0), (to.X + nx * w1, to.Y + ny * w1), (to.X - nx * w1, to.Y - ny * w1), (from.X - nx * w0, from.Y - ny * w0));
        c.Fill(p, new Linear(from.X, from.Y, to.X, to.Y, Stops.Of(colour.WithAlpha(alpha), colour.WithAlpha(0))), blur, Blend.Add);
    }
}

namespace ArtGen.Raster;

/// <summary>Drawing shortcuts over a canvas: unions, strokes and soft light.</summary>
public static class Draw
{
    /// <summary>Fills several paths as one shape, so overlaps are not painted twice.</summary>
    public static void Union(this Canvas c, IPaint paint, float blur, params Shape[] paths)
    {
        var m = Mask.For(Join(paths), c.W, c.H, (int)MathF.Ceiling(blur * 2.2f) + 2);
        foreach (var p in paths)
        {
            m.Fill(p);
        }
        if (blur > 0)
        {
            m.Blur(blur);
        }
        c.Paint(m, paint);
    }

    public static void Union(this Canvas c, Rgba colour, params Shape[] paths) => c.Union(new Solid(colour), 0f, paths);

    /// <summary>A polyline with round joins and ends.</summary>
    public static void Stroke(this Canvas c, Rgba colour, float width, params (float X, float Y)[] pts) =>
        c.Union(new Solid(colour), 0f, StrokePaths(c, width, pts));

    public static Shape[] StrokePaths(Canvas c, float width, params (float X, float Y)[] pts)
    {
        var paths = new List<Shape>();
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            paths.Add(c.NewPath().Capsule(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, width / 2, width / 2));
        }
        return [.. paths];
    }

    /// <summary>An arc from angle a0 to a1 (degrees, 0 = right, clockwise on screen), as points.</summary>
    public static (float X, float Y)[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 24)
    {
        var pts = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180f;
            pts[i] = (cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A soft round light added onto what is there.</summary>
    public static void Glow(this Canvas c, float cx, float cy, float r, Rgba colour, float strength = 1f)
    {
        var p = c.NewPath().Circle(cx, cy, r);
        c.Fill(p, new Radial(cx, cy, r, r, new Stops((0f, colour.WithAlpha(strength)), (0.35f, colour.WithAlpha(strength * 0.45f)), (1f, colour.WithAlpha(0f)))), 0f, Blend.Add);
    }

    public static Shape Join(Shape[] paths)
    {
        var all = new Shape();
        foreach (var p in paths)
        {
            foreach (var contour in p.Contours)
            {
                all.MoveTo(contour[0].X, contour[0].Y);
                for (int i = 1; i < contour.Count; i++)
                {
                    all.LineTo(contour[i].X, contour[i].Y);
                }
                all.Close();
            }
        }
        return all;
    }
}

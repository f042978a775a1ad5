/*
 * Collects subpaths as lists of already transformed points. MoveTo starts a list, LineTo extends
 * it and Close files it; the curves and ready-made figures all reduce to these calls. The pen
 * position is kept in the shape's own units, apart from the stored points, so a new Transform
 * affects only points added afterwards. The figure methods return the shape itself, so calls can
 * be chained.
 */
namespace ArtGen.Raster;

/// <summary>
/// Closed outlines in canvas pixels (y down). Curves are flattened as they are added, under the
/// transform current at that moment, so a shape can be drawn in its own units and placed anywhere.
/// Subpaths wound the other way cut holes (the rasteriser sums signed coverage).
/// </summary>
public sealed class Shape
{
    private const float Tolerance = 0.2f;
    private readonly List<List<(float X, float Y)>> _contours = [];
    private List<(float X, float Y)>? _open;
    private float _cx, _cy;

    public Affine Transform { get; set; } = Affine.Identity;

    /// <summary>
    /// Reading this ends the open subpath, so a LineTo that follows starts a new one at the pen
    /// position.
    /// </summary>
    public IReadOnlyList<List<(float X, float Y)>> Contours
    {
        get
        {
            Close();
            return _contours;
        }
    }

    public Shape MoveTo(float x, float y)
    {
        Close();
        _open = [Transform.Apply(x, y)];
        (_cx, _cy) = (x, y);
        return this;
    }

    public Shape LineTo(float x, float y)
    {
        // Without an open subpath, drawing starts from the pen, which is (0, 0) at first and stays
        // where it was after Close.
        _open ??= [Transform.Apply(_cx, _cy)];
        _open.Add(Transform.Apply(x, y));
        (_cx, _cy) = (x, y);
        return this;
    }

    public Shape QuadTo(float qx, float qy, float x, float y)
    {
        // The control polygon is never shorter than the curve, so its length is a cautious basis
        // for the segment count.
        int n = Segments(Dist(_cx, _cy, qx, qy) + Dist(qx, qy, x, y));
        // The start is saved because each LineTo below moves the pen.
        float x0 = _cx, y0 = _cy;
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            LineTo(u * u * x0 + 2 * u * t * qx + t * t * x, u * u * y0 + 2 * u * t * qy + t * t * y);
        }
        return this;
    }

    public Shape CubicTo(float ax, float ay, float bx, float by, float x, float y)
    {
        int n = Segments(Dist(_cx, _cy, ax, ay) + Dist(ax, ay, bx, by) + Dist(bx, by, x, y));
        float x0 = _cx, y0 = _cy;
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            float w0 = u * u * u, w1 = 3 * u * u * t, w2 = 3 * u * t * t, w3 = t * t * t;
            LineTo(w0 * x0 + w1 * ax + w2 * bx + w3 * x, w0 * y0 + w1 * ay + w2 * by + w3 * y);
        }
        return this;
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom turned into cubic pieces).</summary>
    public Shape Blob(params (float X, float Y)[] pts)
    {
        int n = pts.Length;
        MoveTo(pts[0].X, pts[0].Y);
        for (int i = 0; i < n; i++)
        {
            // Indices wrap round to close the curve: with four points and i = 0, p0 is pts[3].
            // Each piece runs from p1 to p2, and its neighbours set the tangents, so adjoining
            // pieces meet smoothly. At least one point is required.
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            CubicTo(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f,
                p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f, p2.X, p2.Y);
        }
        return Close();
    }

    public Shape Polygon(params (float X, float Y)[] pts)
    {
        MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++)
        {
            LineTo(pts[i].X, pts[i].Y);
        }
        return Close();
    }

    public Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Control point distance, as a fraction of the radius, at which a cubic closely follows a
        // quarter circle.
        const float k = 0.5522848f;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + ry * k, cx + rx * k, cy + ry, cx, cy + ry);
        CubicTo(cx - rx * k, cy + ry, cx - rx, cy + ry * k, cx - rx, cy);
        CubicTo(cx - rx, cy - ry * k, cx - rx * k, cy - ry, cx, cy - ry);
        CubicTo(cx + rx * k, cy - ry, cx + rx, cy - ry * k, cx + rx, cy);
        return Close();
    }

    public Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public Shape Rect(float x, float y, float w, float h) =>
        Polygon((x, y), (x + w, y), (x + w, y + h), (x, y + h));

    public Shape RoundRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side so corners cannot overlap: 100 by 20 with r =
        // 30 gets 10.
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        const float k = 0.5522848f;
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        CubicTo(x + w - r + r * k, y, x + w, y + r - r * k, x + w, y + r);
        LineTo(x + w, y + h - r);
        CubicTo(x + w, y + h - r + r * k, x + w - r + r * k, y + h, x + w - r, y + h);
        LineTo(x + r, y + h);
        CubicTo(x + r - r * k, y + h, x, y + h - r + r * k, x, y + h - r);
        LineTo(x, y + r);
        CubicTo(x, y + r - r * k, x + r - r * k, y, x + r, y);
        return Close();
    }

    /// <summary>A thick segment with round ends (wound consistently, so strokes union cleanly).</summary>
    public Shape Capsule(float x0, float y0, float x1, float y1, float r0, float r1)
    {
        // Two half turns by increasing angle, first round the end point and then round the start;
        // the lines joining them form the sides. The direction of the segment therefore does not
        // change the winding. Coincident ends give angle 0, and with equal radii a full circle.
        float a = MathF.Atan2(y1 - y0, x1 - x0);
        const int steps = 16;
        MoveTo(x1 + r1 * MathF.Cos(a - MathF.PI / 2), y1 + r1 * MathF.Sin(a - MathF.PI / 2));
        for (int i = 1; i <= steps; i++)
        {
            float t = a - MathF.PI / 2 + MathF.PI * i / steps;
            LineTo(x1 + r1 * MathF.Cos(t), y1 + r1 * MathF.Sin(t));
        }
        for (int i = 0; i <= steps; i++)
        {
            float t = a + MathF.PI / 2 + MathF.PI * i / steps;
            LineTo(x0 + r0 * MathF.Cos(t), y0 + r0 * MathF.Sin(t));
        }
        return Close();
    }

    public Shape Close()
    {
        // Subpaths of fewer than three points enclose no area and are dropped. The pen is left
        // alone.
        if (_open is { Count: > 2 })
        {
            _contours.Add(_open);
        }
        _open = null;
        return this;
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds()
    {
        // With no contours these starting values are returned as they are, so the minimum exceeds
        // the maximum; callers can test for that.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in Contours)
        {
            foreach (var (x, y) in c)
            {
                minX = MathF.Min(minX, x);
                minY = MathF.Min(minY, y);
                maxX = MathF.Max(maxX, x);
                maxY = MathF.Max(maxY, y);
            }
        }
        return (minX, minY, maxX, maxY);
    }

    private int Segments(float approxLength)
    {
        // Measures in canvas pixels, so Transform must be set before a curve is added. A length of
        // 80 px gives sqrt(80 / 0.2) = 20 segments; the cap of 200 is reached at 8000 px.
        float px = approxLength * Transform.ScaleFactor;
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(px / Tolerance)), 2, 200);
    }

    private static float Dist(float ax, float ay, float bx, float by) => MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
}

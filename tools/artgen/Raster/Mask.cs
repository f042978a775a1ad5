/*
 * Computes how much of each pixel a path covers. For sizes the window, Fill sends each contour
 * edge through ClippedLine to Line, which records signed changes in coverage, and a running sum
 * along each row turns those into coverage. Blur, Scale and Intersect then rework Cov in place and
 * return the same mask, so calls can be chained but the earlier coverage is gone. Cov is indexed
 * from the window's corner; X0 and Y0 convert to canvas coordinates.
 */
namespace ArtGen.Raster;

/// <summary>
/// Coverage 0..1 over a window of the canvas. Paths are rasterised with exact area coverage per
/// pixel (signed-area accumulation), so every edge is anti-aliased without supersampling; several
/// fills into one mask combine as a union.
/// </summary>
public sealed class Mask
{
    public int X0 { get; }
    public int Y0 { get; }
    public int W { get; }
    public int H { get; }
    public float[] Cov { get; }

    public Mask(int x0, int y0, int w, int h)
    {
        X0 = x0;
        Y0 = y0;
        W = Math.Max(1, w);
        H = Math.Max(1, h);
        Cov = new float[W * H];
    }

    /// <summary>A mask just large enough for the path (plus a margin for later blurring), clipped to the canvas.</summary>
    public static Mask For(Shape path, int canvasW, int canvasH, int margin = 2)
    {
        var (minX, minY, maxX, maxY) = path.Bounds();
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - margin), y0 = Math.Max(0, (int)MathF.Floor(minY) - margin);
        int x1 = Math.Min(canvasW, (int)MathF.Ceiling(maxX) + margin), y1 = Math.Min(canvasH, (int)MathF.Ceiling(maxY) + margin);
        // A path off the canvas would give a negative size, so the window is held to at least one
        // pixel.
        return new Mask(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    public Mask Fill(Shape path)
    {
        // Two spare columns per row take what Line writes for an edge at x = W, which lands in
        // columns W and W + 1; without them it would spill into the next row.
        var acc = new float[(W + 2) * H];
        int stride = W + 2;
        foreach (var c in path.Contours)
        {
            for (int i = 0; i < c.Count; i++)
            {
                var (ax, ay) = c[i];
                // The modulo joins the last point to the first, so contours are closed even if the
                // path does not repeat its start.
                var (bx, by) = c[(i + 1) % c.Count];
                ClippedLine(acc, stride, ax - X0, ay - Y0, bx - X0, by - Y0);
            }
        }
        for (int y = 0; y < H; y++)
        {
            float sum = 0;
            int row = y * stride, o = y * W;
            for (int x = 0; x < W; x++)
            {
                sum += acc[row + x];
                // The sign depends on winding direction, hence the absolute value. Overlapping
                // contours wound the same way sum to 2 and are capped at 1; opposite ones cancel
                // to 0, which is how a ring gets its hole.
                float v = MathF.Min(1f, MathF.Abs(sum));
                // Separate fills keep the larger coverage instead of adding up: two fills that
                // each half cover a pixel leave 0.5.
                if (v > Cov[o + x])
                {
                    Cov[o + x] = v;
                }
            }
        }
        return this;
    }

    /// <summary>Gaussian-like softening (three box passes each way), for shadows, glows and soft shapes.</summary>
    public Mask Blur(float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[Cov.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            // Each pass goes across into tmp and back down into Cov, so the result ends up in Cov
            // without a copy.
            BoxH(Cov, tmp, r);
            BoxV(tmp, Cov, r);
        }
        return this;
    }

    /// <summary>
    /// Does not clamp, so k above 1 can push coverage past 1; Canvas.Composite limits the resulting
    /// alpha.
    /// </summary>
    public Mask Scale(float k)
    {
        for (int i = 0; i < Cov.Length; i++)
        {
            Cov[i] *= k;
        }
        return this;
    }

    /// <summary>Keeps coverage only where the other mask covers (clipping a shade to its shape).</summary>
    public Mask Intersect(Mask other)
    {
        for (int y = 0; y < H; y++)
        {
            int gy = y + Y0 - other.Y0;
            for (int x = 0; x < W; x++)
            {
                int gx = x + X0 - other.X0;
                float o = gx >= 0 && gy >= 0 && gx < other.W && gy < other.H ? other.Cov[gy * other.W + gx] : 0f;
                // Multiplies, so two half-covered edges give 0.25; anything outside the other
                // mask's window counts as uncovered.
                Cov[y * W + x] *= o;
            }
        }
        return this;
    }

    /// <summary>
    /// Slides a window of 2r + 1 pixels along each row, adding one pixel and dropping one per step,
    /// so the cost does not grow with r. Pixels outside the mask count as zero while the divisor
    /// stays the same.
    /// </summary>
    private void BoxH(float[] src, float[] dst, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < H; y++)
        {
            int o = y * W;
            float sum = 0;
            for (int x = -r; x <= r; x++)
            {
                // The clamp only keeps the index valid; the factor at the end discards the
                // out-of-range positions.
                sum += src[o + Math.Clamp(x, 0, W - 1)] * (x >= 0 && x < W ? 1 : 0);
            }
            for (int x = 0; x < W; x++)
            {
                dst[o + x] = sum * inv;
                int add = x + r + 1, sub = x - r;
                if (add < W)
                {
                    sum += src[o + add];
                }
                if (sub >= 0)
                {
                    sum -= src[o + sub];
                }
            }
        }
    }

    /// <summary>
    /// The same sliding sum as BoxH, down the columns; the first window starts at row 0 because
    /// rows above count as zero.
    /// </summary>
    private void BoxV(float[] src, float[] dst, int r)
    {
        float inv = 1f / (2 * r + 1);
        for (int x = 0; x < W; x++)
        {
            float sum = 0;
            for (int y = 0; y <= r && y < H; y++)
            {
                sum += src[y * W + x];
            }
            for (int y = 0; y < H; y++)
            {
                dst[y * W + x] = sum * inv;
                int add = y + r + 1, sub = y - r;
                if (add < H)
                {
                    sum += src[add * W + x];
                }
                if (sub >= 0)
                {
                    sum -= src[sub * W + x];
                }
            }
        }
    }

    // Segments are clipped against the left and right edges into vertical pieces, so the winding of
    // everything to the right stays correct; rows above and below are simply skipped.
    private void ClippedLine(float[] acc, int stride, float x0, float y0, float x1, float y1)
    {
        // Work left to right, but hand every piece to Line in the segment's own direction: the
        // direction carries the winding sign.
        bool flipped = x0 > x1;
        if (flipped)
        {
            (x0, y0, x1, y1) = (x1, y1, x0, y0);
        }
        void Piece(float ax, float ay, float bx, float by)
        {
            if (flipped)
            {
                Line(acc, stride, bx, by, ax, ay);
            }
            else
            {
                Line(acc, stride, ax, ay, bx, by);
            }
        }
        float w = W;
        if (x1 <= 0)
        {
            // An edge left of the window still changes the winding of the whole row, so it is kept
            // as a vertical at x = 0. One on the right goes to x = W, where only the spare columns
            // receive it.
            Piece(0, y0, 0, y1);
            return;
        }
        if (x0 >= w)
        {
            Piece(w, y0, w, y1);
            return;
        }
        if (x0 < 0)
        {
            // With a line from (-2, 0) to (2, 8), ym is 4: rows 0 to 4 become a vertical at x = 0
            // and the rest runs from (0, 4) to (2, 8).
            float ym = y0 + (y1 - y0) * (0 - x0) / (x1 - x0);
            Piece(0, y0, 0, ym);
            (x0, y0) = (0, ym);
        }
        if (x1 > w)
        {
            float ym = y0 + (y1 - y0) * (w - x0) / (x1 - x0);
            Piece(w, ym, w, y1);
            (x1, y1) = (w, ym);
        }
        Piece(x0, y0, x1, y1);
    }

    /// <summary>
    /// Adds one edge to acc so that the running sum rises by the edge's signed height in each row
    /// it crosses. Expects x within 0..W, which ClippedLine ensures; clips y itself.
    /// </summary>
    private void Line(float[] acc, int stride, float ax, float ay, float bx, float by)
    {
        // A level edge changes no winding, and its slope would divide by zero.
        if (ay == by)
        {
            return;
        }
        float dir = 1f;
        if (ay > by)
        {
            (ax, ay, bx, by) = (bx, by, ax, ay);
            dir = -1f;
        }
        float dxdy = (bx - ax) / (by - ay);
        float x = ax;
        float y0 = ay, y1 = by;
        if (y0 < 0)
        {
            // Moves x along the slope to where the edge enters row 0: starting at y = -2 with
            // slope 0.5, x grows by 1.
            x -= y0 * dxdy;
            y0 = 0;
        }
        y1 = MathF.Min(y1, H);
        if (y0 >= y1)
        {
            return;
        }
        int yStart = (int)y0, yEnd = (int)MathF.Ceiling(y1);
        for (int y = yStart; y < yEnd; y++)
        {
            int ls = y * stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xnext), xb = MathF.Max(x, xnext);
            float xaf = MathF.Floor(xa);
            int xai = (int)xaf;
            float xbc = MathF.Ceiling(xb);
            int xbi = (int)xbc;
            if (xbi <= xai + 1)
            {
                // The edge stays within one pixel column, so its mean position splits the height.
                // A vertical at x = 3.25 through a full row adds 0.75 to column 3 and 0.25 to
                // column 4, giving sums of 0.75, then 1.
                float xmf = 0.5f * (x + xnext) - xaf;
                acc[ls + xai] += d - d * xmf;
                acc[ls + xai + 1] += d * xmf;
            }
            else
            {
                // A shallow edge crosses several columns: a0 and am are the triangles at its two
                // ends, and s is the height gained per column. The shares always total d. Running
                // from x = 0 to 4 in one row adds 0.125, 0.25, 0.25, 0.25 and 0.125, so coverage
                // climbs 0.125, 0.375, 0.625, 0.875, 1.
                float s = 1f / (xb - xa);
                float x0f = xa - xaf;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = xb - xbc + 1;
                float am = 0.5f * s * x1f * x1f;
                acc[ls + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[ls + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[ls + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++)
                    {
                        acc[ls + xi] += d * s;
                    }
                    float a2 = a1 + (xbi - xai - 3) * s;
                    acc[ls + xbi - 1] += d * (1 - a2 - am);
                }
                acc[ls + xbi] += d * am;
            }
            x = xnext;
        }
    }
}

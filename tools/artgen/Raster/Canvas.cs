/*
 * Turns shapes into pixels: NewPath stamps the current Transform on a Shape, MaskOf rasterises it
 * into a coverage Mask, and Paint asks the IPaint for a straight colour at each covered pixel and
 * passes it to Composite. Draw and DrawRegion skip the mask and blend premultiplied samples of
 * another canvas directly. These all change one buffer in place, so the order of calls is the
 * order of layers. Pixel and ToRgba8 divide the alpha back out when colours leave.
 */
namespace ArtGen.Raster;

/// <summary>A premultiplied RGBA float picture that fills are composited onto, then saved as PNG.</summary>
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    /// <summary>
    /// Four floats per pixel, row by row, starting at (y * W + x) * 4. Colour is already multiplied
    /// by alpha, and a new canvas is all zeros, so fully transparent.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int w, int h)
    {
        W = w;
        H = h;
        _px = new float[w * h * 4];
    }

    /// <summary>Transform applied to every path made through <see cref="NewPath"/>.</summary>
    public Affine Transform { get; set; } = Affine.Identity;

    /// <summary>
    /// The transform is copied as it stands now; changing Transform later does not move a path
    /// already made.
    /// </summary>
    public Shape NewPath() => new() { Transform = Transform };

    public Mask MaskOf(Shape path, float blur = 0f)
    {
        // The margin must hold the blur's spread. Mask.Blur makes three box passes of about blur /
        // 1.7 pixels: a blur of 10 gives radius 6 and reaches 18 pixels, within the margin of 24.
        var m = Mask.For(path, W, H, (int)MathF.Ceiling(blur * 2.2f) + 2).Fill(path);
        return blur > 0 ? m.Blur(blur) : m;
    }

    public void Fill(Shape path, Rgba colour, float blur = 0f, Blend blend = Blend.Normal) =>
        Paint(MaskOf(path, blur), new Solid(colour), 1f, blend);

    public void Fill(Shape path, IPaint paint, float blur = 0f, Blend blend = Blend.Normal) =>
        Paint(MaskOf(path, blur), paint, 1f, blend);

    /// <summary>
    /// Uses a path without the canvas Transform, so the fill covers the whole picture even while a
    /// rotation or offset is set.
    /// </summary>
    public void FillAll(IPaint paint) => Fill(NewPathIdentity().Rect(0, 0, W, H), paint);

    public void FillAll(Rgba colour) => FillAll(new Solid(colour));

    public void Paint(Mask m, IPaint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        for (int y = 0; y < m.H; y++)
        {
            int cy = y + m.Y0;
            // A path wholly off the canvas still gets a mask of at least one pixel, which can lie
            // outside; without this check and the one on cx, the index would hit a wrong pixel or
            // overrun the buffer.
            if (cy < 0 || cy >= H)
            {
                continue;
            }
            for (int x = 0; x < m.W; x++)
            {
                float cov = m.Cov[y * m.W + x] * opacity;
                if (cov <= 0.0005f)
                {
                    continue;
                }
                int cx = x + m.X0;
                if (cx < 0 || cx >= W)
                {
                    continue;
                }
                var c = paint.At(cx + 0.5f, cy + 0.5f);
                Composite((cy * W + cx) * 4, c, cov, blend);
            }
        }
    }

    /// <summary>
    /// Takes a straight colour and weights it by alpha times coverage. Only Normal and Erase change
    /// the stored alpha; Add and Multiply tint what is there and leave the pixel's opacity alone.
    /// </summary>
    private void Composite(int i, Rgba c, float cov, Blend blend)
    {
        float a = Math.Clamp(c.A * cov, 0f, 1f);
        switch (blend)
        {
            case Blend.Add:
                _px[i] = MathF.Min(1f, _px[i] + c.R * a);
                _px[i + 1] = MathF.Min(1f, _px[i + 1] + c.G * a);
                _px[i + 2] = MathF.Min(1f, _px[i + 2] + c.B * a);
                break;
            case Blend.Multiply:
                // The factor slides from 1 at no coverage to the paint's colour at full coverage:
                // a = 0.5 with c.R = 0.4 gives 0.7.
                _px[i] *= 1f - a + a * c.R;
                _px[i + 1] *= 1f - a + a * c.G;
                _px[i + 2] *= 1f - a + a * c.B;
                break;
            case Blend.Erase:
                // Colour must shrink along with alpha, or the premultiplied pixel would come out
                // brighter when alpha is divided out.
                for (int k = 0; k < 4; k++)
                {
                    _px[i + k] *= 1f - a;
                }
                break;
            default:
                float k1 = 1f - a;
                _px[i] = c.R * a + _px[i] * k1;
                _px[i + 1] = c.G * a + _px[i + 1] * k1;
                _px[i + 2] = c.B * a + _px[i + 2] * k1;
                _px[i + 3] = a + _px[i + 3] * k1;
                break;
        }
    }

    /// <summary>Draws another canvas onto this one, scaled and placed (bilinear), for reuse and thumbnails.</summary>
    public void Draw(Canvas src, float dx, float dy, float scale, float opacity = 1f)
    {
        // Visits only target pixels inside this canvas and maps each centre back into the source,
        // so enlarging leaves no gaps.
        int x0 = Math.Max(0, (int)dx), y0 = Math.Max(0, (int)dy);
        int x1 = Math.Min(W, (int)MathF.Ceiling(dx + src.W * scale)), y1 = Math.Min(H, (int)MathF.Ceiling(dy + src.H * scale));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, a) = src.Sample((x + 0.5f - dx) / scale, (y + 0.5f - dy) / scale, scale);
                a *= opacity;
                if (a <= 0)
                {
                    continue;
                }
                int i = (y * W + x) * 4;
                float k = 1f - a;
                // The sample is premultiplied, so colour is scaled by opacity only; multiplying by
                // a would apply alpha twice.
                _px[i] = r * opacity + _px[i] * k;
                _px[i + 1] = g * opacity + _px[i + 1] * k;
                _px[i + 2] = b * opacity + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    /// <summary>Draws a rectangle of another canvas stretched into a rectangle of this one (nine-slice pieces).</summary>
    public void DrawRegion(Canvas src, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        for (int y = Math.Max(0, (int)dy); y < Math.Min(H, (int)MathF.Ceiling(dy + dh)); y++)
        {
            for (int x = Math.Max(0, (int)dx); x < Math.Min(W, (int)MathF.Ceiling(dx + dw)); x++)
            {
                // Each axis stretches on its own: with sx 20, sw 50, dx 100 and dw 200, target
                // pixel 100 reads source x 20.125. This is a single bilinear sample, without the
                // averaging Sample does when shrinking.
                var (r, g, b, a) = src.Bilinear(sx + (x + 0.5f - dx) / dw * sw, sy + (y + 0.5f - dy) / dh * sh);
                if (a <= 0)
                {
                    continue;
                }
                int i = (y * W + x) * 4;
                float k = 1f - a;
                _px[i] = r + _px[i] * k;
                _px[i + 1] = g + _px[i + 1] * k;
                _px[i + 2] = b + _px[i + 2] * k;
                _px[i + 3] = a + _px[i + 3] * k;
            }
        }
    }

    // Premultiplied sample; when shrinking, averages a box of source pixels so thumbnails do not shimmer.
    private (float R, float G, float B, float A) Sample(float sx, float sy, float scale)
    {
        // At scale 0.25 this takes 4x4 samples, at offsets of -1.5, -0.5, 0.5 and 1.5 source
        // pixels from the centre. At scale 1 or more it is one sample with no offset.
        int n = scale < 1f ? Math.Max(1, (int)MathF.Round(1f / scale)) : 1;
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float px = sx + ((i + 0.5f) / n - 0.5f) / scale * (scale < 1f ? 1f : 0f);
                float py = sy + ((j + 0.5f) / n - 0.5f) / scale * (scale < 1f ? 1f : 0f);
                var s = Bilinear(px, py);
                r += s.R;
                g += s.G;
                b += s.B;
                a += s.A;
            }
        }
        float inv = 1f / (n * n);
        return (r * inv, g * inv, b * inv, a * inv);
    }

    internal (float R, float G, float B, float A) Bilinear(float x, float y)
    {
        // Pixel centres sit at half coordinates, so x = 2.0 becomes 1.5 and mixes pixels 1 and 2
        // equally. Neighbours past the border repeat the edge pixel. Mixing premultiplied values
        // keeps transparent pixels from tinting the result.
        x -= 0.5f;
        y -= 0.5f;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < 2; j++)
        {
            for (int i = 0; i < 2; i++)
            {
                int px = Math.Clamp(xi + i, 0, W - 1), py = Math.Clamp(yi + j, 0, H - 1);
                float w = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                int o = (py * W + px) * 4;
                r += _px[o] * w;
                g += _px[o + 1] * w;
                b += _px[o + 2] * w;
                a += _px[o + 3] * w;
            }
        }
        return (r, g, b, a);
    }

    /// <summary>The straight colour at a pixel (transparent outside the canvas).</summary>
    public Rgba Pixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= W || y >= H)
        {
            return new Rgba(0, 0, 0, 0);
        }
        int i = (y * W + x) * 4;
        float a = _px[i + 3];
        return a <= 0f ? new Rgba(0, 0, 0, 0) : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    public bool IsOpaque()
    {
        for (int i = 3; i < _px.Length; i += 4)
        {
            // Looks at alpha only; the small tolerance absorbs rounding left by float blending.
            if (_px[i] < 0.998f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Straight-alpha 8-bit RGBA rows, the form PNG stores.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = _px[i * 4 + 3];
            // Nearly invisible pixels stay all zero, which also keeps the division below away from
            // zero alpha.
            if (a <= 0.5f / 255f)
            {
                continue;
            }
            float inv = 1f / a;
            o[i * 4] = To8(_px[i * 4] * inv);
            o[i * 4 + 1] = To8(_px[i * 4 + 1] * inv);
            o[i * 4 + 2] = To8(_px[i * 4 + 2] * inv);
            o[i * 4 + 3] = To8(a);
        }
        return o;
    }

    /// <summary>
    /// Rounds to nearest, so 0.5 gives 128. The clamp matters after Add, which can lift colour
    /// above alpha: 0.9 over alpha 0.5 divides out to 1.8 and is stored as 255.
    /// </summary>
    private static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private Shape NewPathIdentity() => new();
}

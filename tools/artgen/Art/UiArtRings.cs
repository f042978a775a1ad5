using ArtGen.Raster;

namespace ArtGen.Art;

/// <summary>Rounded outlines, as two rounded rectangles wound oppositely (the inner one cuts the hole).</summary>
public static class UiArtRings
{
    public static Shape Ring(Canvas c, float x, float y, float w, float h, float r, float t)
    {
        var p = c.NewPath().RoundRect(x, y, w, h, r);
        var inner = c.NewPath().RoundRect(x + t, y + t, w - 2 * t, h - 2 * t, MathF.Max(0, r - t));
        foreach (var contour in inner.Contours)
        {
            p.MoveTo(contour[^1].X, contour[^1].Y);
            for (int i = contour.Count - 2; i >= 0; i--)
            {
                p.LineTo(contour[i].X, contour[i].Y);
            }
            p.Close();
        }
        return p;
    }
}

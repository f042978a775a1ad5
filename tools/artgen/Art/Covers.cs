using ArtGen.Art.People;
using ArtGen.Art.Scenes;
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Episode thumbnails for the series page and a wide series cover, cut from the scenes.</summary>
public static class Covers
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("covers/serie", 1080, 720, c => Crop(c, Lighthouse.Lit, 180, null));
        yield return new("covers/E1", 400, 400, c => Crop(c, Harbour.Dusk, 560, (Cast.Jules, Face.Neutral)));
        yield return new("covers/E2", 400, 400, c => Crop(c, Library.Draw, 420, (Cast.Iris, Face.Smile)));
        yield return new("covers/E3", 400, 400, c => Crop(c, Tower.LanternLit, 380, null));
        yield return new("covers/E4", 400, 400, c => Crop(c, Dawn.Draw, 560, (Cast.Odile, Face.Smile)));
        yield return new("covers/E5", 400, 400, c => Crop(c, Island.Cove, 900, (Cast.Jules, Face.Surprised)));
        yield return new("covers/E6", 400, 400, c => Crop(c, OpenSea.Storm, 300, null));
        yield return new("covers/E7", 400, 400, c => Crop(c, Town.Festival, 560, (Cast.Odile, Face.Smile)));
    }

    // Draws the scene at full size, takes a band of it starting at `top`, and frames it with a rounded edge.
    private static void Crop(Canvas c, Action<Canvas> scene, float top, (Look Look, Face Face)? who)
    {
        var full = new Canvas(1080, 1920);
        scene(full);
        if (who is { } w)
        {
            var person = new Canvas(Figure.W, Figure.H);
            Figure.Draw(person, w.Look, w.Face);
            full.Draw(person, 600, top + 120, 1.0f);
        }
        float scale = c.W / 1080f;
        var band = new Canvas(c.W, c.H);
        band.Draw(full, 0, -top * scale, scale);
        var frame = c.NewPath().RoundRect(0, 0, c.W, c.H, c.W * 0.06f);
        c.Paint(c.MaskOf(frame), new CanvasPaint(band));
        var ring = c.NewPath().RoundRect(0, 0, c.W, c.H, c.W * 0.06f);
        var inner = c.NewPath().RoundRect(3, 3, c.W - 6, c.H - 6, c.W * 0.06f - 3);
        foreach (var contour in inner.Contours)
        {
            // Wound the other way, the inner outline cuts the middle out of the frame.
            ring.MoveTo(contour[^1].X, contour[^1].Y);
            for (int i = contour.Count - 2; i >= 0; i--)
            {
                ring.LineTo(contour[i].X, contour[i].Y);
            }
            ring.Close();
        }
        c.Fill(ring, Honey.WithAlpha(0.6f));
    }
}

/*
 * Tiles the given canvases in list order, at most six to a row, and saves them as one PNG. The
 * checks are painted first because each picture is composited over them and lets them show through
 * where it is transparent.
 */
using ArtGen.Art;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>Lays pictures out on a grid over a checked backdrop, so transparency can be judged by eye.</summary>
public static class ContactSheet
{
    public static void Write(IReadOnlyList<Canvas> pictures, int cell, string file)
    {
        int cols = Math.Max(1, Math.Min(6, pictures.Count));
        int rows = (pictures.Count + cols - 1) / cols;
        var sheet = new Canvas(cols * cell, rows * cell);
        sheet.FillAll(Palette.Stone.Mix(Palette.White, 0.5f));
        for (int y = 0; y < sheet.H; y += 32)
        {
            for (int x = (y / 32) % 2 * 32; x < sheet.W; x += 64)
            {
                sheet.Fill(sheet.NewPath().Rect(x, y, 32, 32), Palette.Stone.Mix(Palette.White, 0.3f));
            }
        }
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            // Shrinks to leave at least 4 pixels free on each side, but never enlarges: in a 256
            // cell a 1080x1920 picture gets 248 / 1920, about 0.129.
            float scale = MathF.Min(1f, (cell - 8f) / MathF.Max(p.W, p.H));
            float x = i % cols * cell + (cell - p.W * scale) / 2, y = i / cols * cell + (cell - p.H * scale) / 2;
            sheet.Draw(p, x, y, scale);
        }
        PngWriter.Write(sheet, file);
    }
}

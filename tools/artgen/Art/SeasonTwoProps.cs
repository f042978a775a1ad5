using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Objects of season two: Marec's sea chart, his deed and a distress flare.</summary>
public static class SeasonTwoProps
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("prop/chart", 420, 360, Chart);
        yield return new("prop/deed", 420, 360, Deed);
        yield return new("prop/flare", 160, 160, Flare);
    }

    // Marec's chart of 1872: the coast of Brumeval on the left, Enez Kan far out with its cross,
    // rhumb lines from a compass rose and a scatter of soundings. Not a page: it has to read as a map.
    private static void Chart(Canvas c)
    {
        var rng = new Rng(1872u);
        c.Fill(c.NewPath().Ellipse(210, 330, 180, 18), Night.WithAlpha(0.3f), 8);
        var sheet = c.NewPath().MoveTo(30, 40).QuadTo(210, 28, 390, 44).LineTo(384, 300).QuadTo(210, 316, 36, 302).Close();
        c.Fill(sheet, new Linear(0, 30, 0, 310, Stops.Of(Paper.Lighter(0.2f), Paper.Darker(0.18f))));
        var sea = Teal.Mix(Paper, 0.55f);
        c.Fill(c.NewPath().MoveTo(40, 48).LineTo(380, 52).LineTo(376, 294).LineTo(44, 296).Close(), sea.WithAlpha(0.45f));
        // The coast, with the lighthouse as a dot on its headland.
        var coast = c.NewPath().MoveTo(36, 46).LineTo(96, 48).QuadTo(120, 90, 100, 130).QuadTo(132, 160, 112, 200).QuadTo(90, 240, 122, 300).LineTo(38, 302).Close();
        c.Fill(coast, Paper.Darker(0.1f));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (96, 48), (120, 90), (100, 130), (132, 160), (112, 200), (90, 240), (122, 300));
        c.Fill(c.NewPath().Circle(128, 160, 6), Coral.Darker(0.25f));
        // Enez Kan, far out to the north-west of the drawing's frame.
        var island = c.NewPath().MoveTo(300, 86).QuadTo(334, 70, 352, 96).QuadTo(360, 124, 330, 130).QuadTo(296, 128, 300, 86).Close();
        c.Fill(island, Paper.Darker(0.1f));
        c.Stroke(Ink.WithAlpha(0.6f), 3, Draw.Arc(328, 102, 30, 22, 0, 360, 28));
        c.Stroke(Coral.Darker(0.3f), 5, (316, 94), (336, 114));
        c.Stroke(Coral.Darker(0.3f), 5, (336, 94), (316, 114));
        // The compass rose and its rhumb lines.
        float rx = 230, ry = 220;
        for (int i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Stop each line at the sheet's inner edge.
            float tx = dx > 1e-4f ? (372 - rx) / dx : dx < -1e-4f ? (48 - rx) / dx : float.MaxValue;
            float ty = dy > 1e-4f ? (290 - ry) / dy : dy < -1e-4f ? (56 - ry) / dy : float.MaxValue;
            var t = MathF.Min(tx, ty);
            c.Stroke(Ink.WithAlpha(0.18f), 1.5f, (rx, ry), (rx + dx * t, ry + dy * t));
        }

        c.Fill(c.NewPath().Polygon((rx, ry - 34), (rx + 8, ry), (rx, ry + 34), (rx - 8, ry)), Ink.WithAlpha(0.7f));
        c.Fill(c.NewPath().Polygon((rx - 34, ry), (rx, ry - 8), (rx + 34, ry), (rx, ry + 8)), Ink.WithAlpha(0.5f));
        c.Stroke(Ink.WithAlpha(0.55f), 2, Draw.Arc(rx, ry, 22, 22, 0, 360, 32));
        // The course, dashed from the lighthouse to the cross.
        for (int k = 0; k < 9; k++)
        {
            float t0 = k / 9f, t1 = t0 + 0.06f;
            c.Stroke(Coral.Darker(0.2f), 3, (128 + (326 - 128) * t0, 160 + (104 - 160) * t0), (128 + (326 - 128) * t1, 160 + (104 - 160) * t1));
        }

        for (int i = 0; i < 28; i++)
        {
            c.Fill(c.NewPath().Circle(rng.Range(150, 370), rng.Range(140, 290), 2.2f), Ink.WithAlpha(0.45f));
        }
    }

    // A parchment half unrolled from its oilcloth, a ribbon and the notary's seal at the foot.
    private static void Deed(Canvas c)
    {
        c.Fill(c.NewPath().Ellipse(210, 330, 170, 18), Night.WithAlpha(0.3f), 8);
        c.Fill(c.NewPath().RoundRect(40, 250, 340, 70, 30), Teal.Darker(0.35f));
        var sheet = c.NewPath().MoveTo(70, 40).QuadTo(210, 24, 350, 40).LineTo(356, 280).QuadTo(210, 300, 64, 280).Close();
        c.Fill(sheet, new Linear(0, 30, 0, 300, Stops.Of(Paper.Lighter(0.3f), Paper.Darker(0.12f))));
        c.Fill(c.NewPath().RoundRect(56, 26, 308, 34, 17), Paper.Darker(0.2f));
        for (int i = 0; i < 7; i++)
        {
            float y = 86 + i * 24, w = i == 6 ? 120 : 250 - (i % 3) * 20;
            c.Fill(c.NewPath().RoundRect(92, y, w, 6, 3), Ink.WithAlpha(0.55f));
        }
        c.Stroke(Ink.WithAlpha(0.75f), 4, (240, 262), (262, 248), (280, 262), (300, 246), (318, 258));
        c.Fill(c.NewPath().Polygon((120, 250), (140, 250), (150, 318), (130, 306), (112, 318)), Coral.Darker(0.2f));
        c.Fill(c.NewPath().Circle(130, 252, 26), Rgba.Hex("a8323a"));
        c.Fill(c.NewPath().Circle(130, 252, 16), Rgba.Hex("c8464a"));
    }

    // A red star of light with its glow, for the sky over a boat in distress.
    private static void Flare(Canvas c)
    {
        c.Glow(80, 80, 78, Coral, 0.9f);
        c.Glow(80, 80, 40, Honey, 0.9f);
        c.Fill(c.NewPath().Circle(80, 80, 14), Cream);
    }
}

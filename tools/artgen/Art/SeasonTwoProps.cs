using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Objects of season two: Marec's deed and a distress flare.</summary>
public static class SeasonTwoProps
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("prop/deed", 420, 360, Deed);
        yield return new("prop/flare", 160, 160, Flare);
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

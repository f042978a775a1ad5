using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Objects season one's panels need beyond the props every episode shares.</summary>
public static class SeasonOneProps
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("prop/lamp_glow", 320, 320, LampGlow);
        yield return new("prop/cat_wet", 360, 360, WetCat);
        yield return new("prop/watch_house", 520, 440, WatchHouseOutside);
    }

    // The lighthouse lamp seen from far below: only a soft halo, so it can be set over the
    // lantern of a drawn tower and faded in and out.
    private static void LampGlow(Canvas c)
    {
        c.Glow(160, 160, 158, Amber, 0.75f);
        c.Glow(160, 160, 80, Honey, 0.9f);
        c.Fill(c.NewPath().Ellipse(160, 160, 34, 22), Cream, 6);
    }

    // The ginger cat caught on the rocks: fur dark with spray, ears flat, mouth open on a mew, eyes
    // wide, so a reader sees a cat in trouble and not the contented one of the forest.
    private static void WetCat(Canvas c)
    {
        var fur = Rgba.Hex("e08a3c").Darker(0.25f);
        var dark = fur.Darker(0.3f);
        c.Fill(c.NewPath().Ellipse(180, 338, 130, 16), Night.WithAlpha(0.35f), 8);
        c.Stroke(fur, 26, (240, 330), (290, 326), (320, 300));
        var body = c.NewPath().MoveTo(100, 338).QuadTo(84, 250, 140, 200).LineTo(222, 200).QuadTo(282, 250, 262, 338).Close();
        c.Fill(body, new Linear(0, 200, 0, 338, Stops.Of(fur.Lighter(0.05f), fur.Darker(0.15f))));
        // Wet fur hangs in points along the belly and the back.
        for (int i = 0; i < 7; i++)
        {
            float x = 112 + i * 22;
            c.Fill(c.NewPath().Polygon((x, 300), (x + 20, 300), (x + 10, 326 + (i % 2) * 8)), fur.Darker(0.2f));
        }
        c.Fill(c.NewPath().Ellipse(180, 290, 36, 42), Cream.Mix(fur, 0.45f));
        var head = c.NewPath().Circle(180, 160, 64);
        // Ears laid back, out to the sides.
        c.Union(new Solid(fur), 0f, head, c.NewPath().Polygon((118, 150), (82, 104), (140, 118)), c.NewPath().Polygon((242, 150), (278, 104), (220, 118)));
        c.Fill(c.NewPath().Polygon((112, 140), (94, 114), (132, 124)), Coral.Lighter(0.2f));
        c.Fill(c.NewPath().Polygon((248, 140), (266, 114), (228, 124)), Coral.Lighter(0.2f));
        for (int i = 0; i < 3; i++)
        {
            c.Stroke(dark, 6, (152 + i * 28, 100), (156 + i * 24, 122));
        }
        c.Fill(c.NewPath().Ellipse(154, 156, 15, 17), Cream);
        c.Fill(c.NewPath().Ellipse(206, 156, 15, 17), Cream);
        c.Fill(c.NewPath().Circle(155, 158, 9), Ink);
        c.Fill(c.NewPath().Circle(205, 158, 9), Ink);
        c.Fill(c.NewPath().Circle(158, 154, 3), White);
        c.Fill(c.NewPath().Circle(208, 154, 3), White);
        c.Fill(c.NewPath().Polygon((172, 178), (188, 178), (180, 187)), Coral.Darker(0.2f));
        c.Fill(c.NewPath().Ellipse(180, 202, 14, 12), Ink.Lighter(0.1f));
        c.Fill(c.NewPath().Ellipse(180, 207, 8, 5), Coral);
        c.Stroke(Ink.WithAlpha(0.6f), 3, (122, 186), (92, 182));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (122, 194), (94, 202));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (238, 186), (268, 182));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (238, 194), (266, 202));
        // Spray still running off.
        var rng = new Rng(57u);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(90, 280), y = rng.Range(90, 300);
            c.Fill(c.NewPath().Ellipse(x, y, 5, 8), Cream.WithAlpha(0.7f));
        }
        c.Fill(c.NewPath().Ellipse(150, 334, 24, 12), fur.Lighter(0.1f));
        c.Fill(c.NewPath().Ellipse(210, 334, 24, 12), fur.Lighter(0.1f));
    }

    // The old watch house seen from the forest path: grey stone, a slate roof, ivy over one side,
    // a shuttered window and a low door, to stand among the firs where the text says it appears.
    private static void WatchHouseOutside(Canvas c)
    {
        var rng = new Rng(63u);
        c.Fill(c.NewPath().Ellipse(260, 420, 250, 22), Night.WithAlpha(0.3f), 10);
        var stone = Stone.Lighter(0.1f);
        c.Fill(c.NewPath().Rect(70, 200, 380, 220), new Linear(70, 0, 450, 0, Stops.Of(stone, stone.Darker(0.25f))));
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(80, 420), y = rng.Range(210, 400);
            c.Fill(c.NewPath().RoundRect(x, y, rng.Range(30, 54), 18, 6), stone.Darker(rng.Range(0.08f, 0.2f)));
        }
        c.Fill(c.NewPath().Polygon((40, 206), (260, 60), (480, 206)), Ink.Lighter(0.1f));
        c.Fill(c.NewPath().Polygon((40, 206), (260, 60), (270, 72), (62, 206)), Ink.Lighter(0.25f));
        c.Fill(c.NewPath().Rect(340, 70, 40, 90), stone.Darker(0.2f));
        // Door and shuttered window.
        c.Fill(c.NewPath().RoundRect(230, 290, 80, 130, 10), DarkWood);
        c.Fill(c.NewPath().Circle(296, 356, 5), Brass);
        c.Fill(c.NewPath().Rect(110, 260, 70, 64), Navy);
        c.Fill(c.NewPath().Rect(90, 258, 22, 68), Moss.Darker(0.2f));
        c.Fill(c.NewPath().Rect(180, 258, 22, 68), Moss.Darker(0.2f));
        c.Fill(c.NewPath().Rect(360, 260, 60, 56), Navy);
        // Ivy over the right-hand corner and along the roof's edge.
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(330, 470), y = rng.Range(150, 410);
            if (y < 206 - (x - 330) * 0.3f && x < 400)
            {
                continue;
            }
            c.Fill(c.NewPath().Ellipse(x, y, rng.Range(10, 18), rng.Range(7, 12)), Moss.Darker(rng.Range(0.0f, 0.45f)));
        }
        c.Fill(c.NewPath().Rect(60, 412, 400, 10), Moss.Darker(0.3f));
    }
}

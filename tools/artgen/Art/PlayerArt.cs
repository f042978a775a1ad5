using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>
/// The episode screen's own pieces: the fills drawn at the size they are shown (a filled picture
/// is stretched, never sliced), the bottom sheet of the choices, the round top-bar button, the
/// top shade and the end-of-episode badge.
/// </summary>
public static class PlayerArt
{
    public static IEnumerable<ArtItem> All()
    {
        // The inner area of a choice button (984 wide, 10 in from each edge), regular and tall.
        yield return new("ui/choice_fill", 964, 120, c => ChoiceFill(c, 120));
        yield return new("ui/choice_fill_tall", 964, 104, c => ChoiceFill(c, 104));
        yield return new("ui/loading_fill", 640, 28, LoadingFill);
        yield return new("ui/loading_track", 96, 40, LoadingTrack, new(20, 20, 20, 20));
        yield return new("ui/sheet", 256, 192, Sheet, new(96, 96, 96, 40));
        yield return new("ui/round_button", 112, 112, RoundButton);
        yield return new("ui/top_shade", 8, 160, TopShade);
        yield return new("ui/end_badge", 220, 220, EndBadge);
    }

    private static void ChoiceFill(Canvas c, int h)
    {
        // Amber from the left edge, so that a share shows as a bar filling the button.
        var r = (h - 4) / 2f;
        c.Fill(c.NewPath().RoundRect(0, 2, c.W, h - 4, r), new Linear(0, 0, c.W, 0, Stops.Of(Honey, Amber)));
        c.Fill(c.NewPath().RoundRect(r * 0.6f, 8, c.W - r * 1.2f, h * 0.22f, h * 0.11f), White.WithAlpha(0.35f), 3);
    }

    private static void LoadingFill(Canvas c)
    {
        c.Fill(c.NewPath().RoundRect(0, 0, c.W, c.H, c.H / 2f), new Linear(0, 0, c.W, 0, new Stops((0f, Honey), (0.55f, Amber), (1f, Coral))));
        c.Fill(c.NewPath().RoundRect(10, 4, c.W - 20, 7, 3.5f), White.WithAlpha(0.45f), 1.5f);
    }

    private static void LoadingTrack(Canvas c)
    {
        c.Fill(c.NewPath().RoundRect(2, 2, 92, 36, 18), Night.WithAlpha(0.55f));
        c.Fill(UiArtRings.Ring(c, 2, 2, 92, 36, 18, 2), Honey.WithAlpha(0.35f));
    }

    private static void Sheet(Canvas c)
    {
        // A cream sheet whose top corners are rounded and whose bottom runs off the screen.
        c.Fill(c.NewPath().RoundRect(8, 18, 240, 220, 64), Night.WithAlpha(0.4f), 10);
        c.Fill(c.NewPath().RoundRect(8, 24, 240, 220, 64), new Linear(0, 24, 0, 192, Stops.Of(White, Cream)));
        c.Fill(c.NewPath().RoundRect(72, 28, 112, 6, 3), White.WithAlpha(0.7f), 1.5f);
    }

    private static void RoundButton(Canvas c)
    {
        c.Fill(c.NewPath().Circle(56, 60, 46), Night.WithAlpha(0.45f), 6);
        c.Fill(c.NewPath().Circle(56, 56, 46), new Linear(0, 10, 0, 102, Stops.Of(Indigo.WithAlpha(0.82f), Night.WithAlpha(0.82f))));
        c.Fill(UiArtRings.Ring(c, 10, 10, 92, 92, 46, 2.5f), Honey.WithAlpha(0.7f));
    }

    private static void TopShade(Canvas c) =>
        c.FillAll(new Linear(0, 0, 0, c.H, Stops.Of(Night.WithAlpha(0.55f), Night.WithAlpha(0f))));

    private static void EndBadge(Canvas c)
    {
        // A lit lantern's glow behind an eight-pointed star: the light found its way.
        c.Glow(110, 110, 100, Amber, 0.9f);
        var points = new List<(float X, float Y)>();
        for (int i = 0; i < 16; i++)
        {
            float a = (i * 22.5f - 90f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? (i % 4 == 0 ? 86f : 62f) : 26f;
            points.Add((110 + r * MathF.Cos(a), 110 + r * MathF.Sin(a)));
        }
        c.Fill(c.NewPath().Polygon([.. points]), new Radial(110, 110, 90, 90, new Stops((0f, White), (0.45f, Honey), (1f, Amber))));
        c.Fill(c.NewPath().Circle(110, 110, 14), White);
    }
}

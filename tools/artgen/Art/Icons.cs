/*
 * Builds the interface icons as 96 by 96 items, each pairing a name with a callback that paints in
 * white when it is run. Shapes are laid down first and holes are then cut with Blend.Erase, which
 * leaves transparency instead of a second colour, so an erase has to follow the shapes it cuts and
 * precede those it must spare. All lists the icons, and the Icon helper gives them their common
 * size and name prefix.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>
/// White icons on transparency, drawn on a 96-unit grid, so the screens can tint them (the menu
/// tabs switch between an on and an off colour).
/// </summary>
public static class Icons
{
    /// <summary>
    /// Shared stroke width; icons add to it or take from it, so a change here alters the weight of
    /// nearly the whole set.
    /// </summary>
    private const float W = 9f;

    public static IEnumerable<ArtItem> All()
    {
        yield return Icon("home", Home);
        yield return Icon("next", c => Chevron(c, false));
        yield return Icon("back", c => Chevron(c, true));
        yield return Icon("settings", Settings);
        yield return Icon("music_on", c => Music(c, true));
        yield return Icon("music_off", c => Music(c, false));
        yield return Icon("lock", Lock);
        yield return Icon("refresh", Refresh);
        yield return Icon("search", Search);
        yield return Icon("play", Play);
        yield return Icon("close", Close);
        yield return Icon("mail", Mail);
    }

    private static ArtItem Icon(string name, Action<Canvas> draw) => new("ui/icon_" + name, 96, 96, draw);

    private static void Home(Canvas c)
    {
        c.Stroke(White, W, (14, 46), (48, 16), (82, 46));
        c.Stroke(White, W, (24, 40), (24, 80), (72, 80), (72, 40));
        c.Fill(c.NewPath().RoundRect(41, 54, 14, 26, 4), White);
    }

    /// <summary>
    /// The two arrows mirror each other about x = 48: 58 pairs with 38, and 30 with 66.
    /// </summary>
    private static void Chevron(Canvas c, bool left)
    {
        if (left)
        {
            c.Stroke(White, W + 2, (58, 18), (30, 48), (58, 78));
        }
        else
        {
            c.Stroke(White, W + 2, (38, 18), (66, 48), (38, 78));
        }
    }

    private static void Settings(Canvas c)
    {
        var teeth = new List<Shape>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            // A tooth runs from radius 24, hidden inside the disc of radius 28, to 36 plus its
            // round end of 7. That is 43 from the centre, within the 48 available.
            teeth.Add(c.NewPath().Capsule(48 + 24 * MathF.Cos(a), 48 + 24 * MathF.Sin(a), 48 + 36 * MathF.Cos(a), 48 + 36 * MathF.Sin(a), 7, 7));
        }
        teeth.Add(c.NewPath().Circle(48, 48, 28));
        c.Union(White, [.. teeth]);
        // The hub is cut after the union, or the disc would fill it again.
        c.Fill(c.NewPath().Circle(48, 48, 11), White, 0, Blend.Erase);
    }

    private static void Music(Canvas c, bool on)
    {
        c.Fill(c.NewPath().Ellipse(30, 70, 12, 9.5f), White);
        c.Fill(c.NewPath().Ellipse(68, 62, 12, 9.5f), White);
        c.Stroke(White, 7, (40, 70), (40, 22), (78, 14), (78, 62));
        c.Stroke(White, 9, (40, 28), (78, 20));
        if (!on)
        {
            c.Stroke(Night, W + 8, (12, 12), (84, 84));
            // Erasing a band 18 wide before drawing the slash 8 wide leaves a clear gap of 5 on
            // both sides, which keeps the slash readable over the notes when tinted.
            c.Fill(c.NewPath().Capsule(12, 12, 84, 84, 9, 9), White, 0, Blend.Erase);
            c.Stroke(White, W - 1, (16, 16), (80, 80));
        }
    }

    private static void Lock(Canvas c)
    {
        c.Stroke(White, W, (30, 44), (30, 30));
        // With y pointing down, 180 to 360 degrees is the upper half, from (30, 30) to (66, 30),
        // where the two straight legs meet it.
        c.Stroke(White, W, Draw.Arc(48, 30, 18, 16, 180, 360));
        c.Stroke(White, W, (66, 30), (66, 44));
        c.Fill(c.NewPath().RoundRect(18, 42, 60, 44, 10), White);
        c.Fill(c.NewPath().Circle(48, 60, 7), White, 0, Blend.Erase);
        c.Fill(c.NewPath().RoundRect(45, 60, 6, 14, 3), White, 0, Blend.Erase);
    }

    private static void Refresh(Canvas c)
    {
        // The sweep of 280 degrees leaves a gap at the upper left; it starts near (62, 24), inside
        // the arrowhead.
        c.Stroke(White, W, Draw.Arc(48, 48, 28, 28, -60, 220));
        c.Fill(c.NewPath().Polygon((62, 10), (82, 28), (56, 34)), White);
    }

    private static void Search(Canvas c)
    {
        c.Stroke(White, W, Draw.Arc(42, 42, 24, 24, 0, 360, 40));
        c.Stroke(White, W + 3, (60, 60), (80, 80));
    }

    private static void Play(Canvas c)
    {
        var p = c.NewPath();
        p.MoveTo(32, 18).QuadTo(28, 14, 28, 22).LineTo(28, 74).QuadTo(28, 82, 34, 78).LineTo(76, 52).QuadTo(82, 48, 76, 44).Close();
        c.Fill(p, White);
    }

    private static void Close(Canvas c)
    {
        c.Stroke(White, W + 1, (24, 24), (72, 72));
        c.Stroke(White, W + 1, (72, 24), (24, 72));
    }

    private static void Mail(Canvas c)
    {
        // The first corner is repeated at the end to close the outline, as a stroke joins only the
        // points it is given.
        c.Stroke(White, W - 2, (14, 24), (82, 24), (82, 72), (14, 72), (14, 24));
        c.Stroke(White, W - 2, (16, 26), (48, 52), (80, 26));
    }
}

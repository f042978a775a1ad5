using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art.Scenes;

/// <summary>
/// Plain mood backdrops for split slots (several slots share the screen): a soft light behind the
/// props or characters of a close-up panel.
/// </summary>
public static class Panels
{
    public static void Warm(Canvas c) => Panel(c, Amber.Lighter(0.3f), Wood.Darker(0.4f), Honey);

    public static void Night(Canvas c) => Panel(c, Indigo.Lighter(0.1f), Palette.Night, Teal.Lighter(0.2f));

    public static void Dusk(Canvas c) => Panel(c, Coral.Lighter(0.2f), Plum.Darker(0.2f), Honey);

    public static void Paper(Canvas c)
    {
        Panel(c, Cream, Palette.Paper.Darker(0.25f), White);
        var rng = new Rng(88u);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(0, c.W), y = rng.Range(0, c.H);
            c.Fill(c.NewPath().Circle(x, y, rng.Range(30, 90)), Wood.WithAlpha(0.015f), 40);
        }
    }

    private static void Panel(Canvas c, Rgba centre, Rgba edge, Rgba light)
    {
        c.FillAll(new Radial(c.W * 0.5f, c.H * 0.45f, c.W * 0.75f, c.H * 0.85f, new Stops((0f, centre), (1f, edge))));
        c.Glow(c.W * 0.5f, c.H * 0.42f, c.H * 0.45f, light, 0.25f);
        c.Fill(c.NewPath().Rect(0, 0, c.W, 10), edge.Darker(0.4f));
        c.Fill(c.NewPath().Rect(0, c.H - 10, c.W, 10), edge.Darker(0.4f));
    }
}

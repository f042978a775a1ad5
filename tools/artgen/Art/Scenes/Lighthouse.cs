/*
 * Paints the same cliff, cottage and tower in two moods, with Storm and Lit both handing a single
 * flag to Draw. The flag picks the seed, the colours and the extras: stars, beams, glows and
 * glints when lit, rain and a dark wash when not. Painting runs from sky to sea to cliff to tower,
 * so nearer things cover farther ones. Most tower parts are placed from lx, baseY and top, so
 * moving the tower means changing those three.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>The lighthouse on its cliff: dark in the storm, or lit with its beam across the sea.</summary>
public static class Lighthouse
{
    public static void Storm(Canvas c) => Draw(c, lit: false);

    public static void Lit(Canvas c) => Draw(c, lit: true);

    private static void Draw(Canvas c, bool lit)
    {
        var rng = new Rng(lit ? 5u : 3u);
        Sky(c, 0, 1250, lit
            ? new Stops((0f, Palette.Night), (0.6f, Navy), (1f, Indigo.Mix(Plum, 0.4f)))
            : new Stops((0f, Palette.Night.Darker(0.3f)), (0.5f, Navy.Darker(0.2f)), (1f, Indigo.Darker(0.3f))));
        if (lit)
        {
            Stars(c, rng, 140, 1000);
        }
        var body = (lit ? Indigo : Navy.Darker(0.1f)).WithAlpha(0.9f);
        var rim = (lit ? Indigo.Lighter(0.2f) : Indigo.Darker(0.1f)).WithAlpha(0.9f);
        Cloud(c, rng, -100, 120, 760, 150, body, rim, 16);
        Cloud(c, rng, 400, 330, 800, 120, body, rim, 14);
        Cloud(c, rng, -60, 620, 600, 90, body, rim, 12);

        float lx = 600, baseY = 1180, top = 360;
        if (lit)
        {
            // Both beams start at the lantern's centre, top + 40, and end beyond the sides of the
            // picture. They are painted before the tower, so the lantern later covers the blunt
            // ends where they begin.
            Beam(c, (lx, top + 40), (-200, top - 120), 30, 260, Honey, 0.45f, 26);
            Beam(c, (lx, top + 40), (1300, top + 160), 30, 240, Honey, 0.3f, 26);
            c.Glow(lx, top + 40, 420, Amber, 0.65f);
        }
        // Sea below the cliff.
        c.Fill(c.NewPath().Rect(0, 1150, c.W, 770), new Linear(0, 1150, 0, 1920, new Stops((0f, lit ? Sea : Sea.Darker(0.35f)), (1f, Palette.Night))));
        Waves(c, rng, 1160, 1920, lit ? Cream : Indigo.Lighter(0.1f), 160);
        if (lit)
        {
            Glints(c, rng, 300, 1170, 1700, 120, Honey, 120);
        }
        // Cliff.
        var cliff = c.NewPath().MoveTo(-10, 1920).LineTo(-10, 1160).QuadTo(200, 1120, 420, 1150).QuadTo(700, 1130, 860, 1190)
            .QuadTo(940, 1260, 900, 1400).QuadTo(960, 1560, 880, 1700).LineTo(820, 1920).Close();
        c.Fill(cliff, new Linear(0, 1150, 0, 1920, Stops.Of(Stone.Darker(lit ? 0.45f : 0.6f), Ink.Darker(0.3f))));
        // The turf shares the points (420, 1150) and (860, 1190) with the cliff's top edge, then
        // returns along a lower line, so it is 40 deep at x = 420 and tapers to nothing at 860.
        c.Fill(c.NewPath().MoveTo(-10, 1190).QuadTo(200, 1110, 420, 1150).QuadTo(700, 1120, 860, 1190).QuadTo(700, 1175, 420, 1190).QuadTo(200, 1170, -10, 1230).Close(), Moss.Darker(lit ? 0.35f : 0.55f));
        // Keeper's cottage at the foot of the tower.
        float hx = 220, hy = 1160;
        c.Fill(c.NewPath().Rect(hx, hy - 150, 240, 150), Cream.Darker(lit ? 0.45f : 0.62f));
        // The roof's lower edge lies 4 below the top of the wall, so no sky shows between them,
        // and it overhangs by 20 on each side.
        c.Fill(c.NewPath().Polygon((hx - 20, hy - 146), (hx + 120, hy - 250), (hx + 260, hy - 146)), Ink);
        c.Fill(c.NewPath().RoundRect(hx + 40, hy - 110, 50, 60, 6), lit ? Honey : Navy);
        c.Fill(c.NewPath().RoundRect(hx + 150, hy - 110, 50, 110, 6), DarkWood.Darker(0.3f));
        if (lit)
        {
            c.Glow(hx + 65, hy - 80, 90, Amber, 0.5f);
        }
        // The tower: white with red bands, narrowing to the gallery and the lantern.
        float shade = lit ? 0.35f : 0.58f;
        var tower = c.NewPath().Polygon((lx - 110, baseY), (lx + 110, baseY), (lx + 70, top + 120), (lx - 70, top + 120));
        c.Fill(tower, new Linear(lx - 110, 0, lx + 110, 0, new Stops((0f, Cream.Darker(shade)), (0.55f, Cream.Darker(shade - 0.15f)), (1f, Cream.Darker(shade + 0.25f)))));
        for (int i = 0; i < 3; i++)
        {
            float y0 = baseY - 150 - i * 230, y1 = y0 - 90;
            // Follows the tower's taper, from half-width 110 at baseY to 70 at top + 120, a climb
            // of 700. The lowest band starts 150 up, at 110 - 150 / 700 * 40 = 101.4, and the
            // third ends exactly at the tower's top with 70. Changing the tower's polygon means
            // changing these numbers too.
            float hw0 = 110 - (baseY - y0) / (baseY - top - 120) * 40, hw1 = 110 - (baseY - y1) / (baseY - top - 120) * 40;
            c.Fill(c.NewPath().Polygon((lx - hw0, y0), (lx + hw0, y0), (lx + hw1, y1), (lx - hw1, y1)), new Linear(lx - 110, 0, lx + 110, 0, Stops.Of(Coral.Darker(shade), Coral.Darker(shade + 0.25f))));
        }
        c.Fill(c.NewPath().RoundRect(lx - 26, baseY - 120, 52, 120, 24), DarkWood.Darker(0.3f));
        c.Fill(c.NewPath().RoundRect(lx - 16, top + 420, 32, 50, 14), lit ? Honey : Navy);
        // Gallery, lantern and cap.
        c.Fill(c.NewPath().Rect(lx - 100, top + 104, 200, 18), Ink);
        c.Stroke(Ink, 5, (lx - 96, top + 104), (lx - 96, top + 72), (lx + 96, top + 72), (lx + 96, top + 104));
        c.Fill(c.NewPath().Rect(lx - 56, top + 10, 112, 96), lit ? Honey.Lighter(0.3f) : Navy.Darker(0.2f));
        for (int k = 0; k < 4; k++)
        {
            // Three gaps of 37.3 make 111.9, so the outer bars land on the edges of the 112-wide
            // glass.
            c.Stroke(Ink, 5, (lx - 56 + k * 37.3f, top + 10), (lx - 56 + k * 37.3f, top + 104));
        }
        c.Fill(c.NewPath().MoveTo(lx - 70, top + 12).QuadTo(lx, top - 80, lx + 70, top + 12).Close(), Ink);
        c.Fill(c.NewPath().Circle(lx, top - 46, 10), Ink);
        if (!lit)
        {
            // Rain comes after the tower so that it falls in front of it, and the thin night wash
            // then dulls rain and scene alike.
            Rain(c, rng, 700, Indigo.Lighter(0.5f), 0.25f);
            c.Fill(c.NewPath().Rect(0, 0, c.W, c.H), Palette.Night.WithAlpha(0.12f));
        }
        Vignette(c, 0.5f);
    }
}

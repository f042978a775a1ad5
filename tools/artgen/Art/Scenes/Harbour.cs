/*
 * Paints one harbour view in two lights. Dusk and Night both call Draw, which works from far to
 * near: sky, sun or moon, clouds, headland and lighthouse, sea, boats, town, quay, vignette. The
 * night flag travels down to Boat, Town and Quay, where it picks colours, a darkening amount and
 * the strength of the lights, while the fixed layout stays the same. A single random generator is
 * passed along as well, so the order of the calls affects the scattered details.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>Brumeval's harbour: the quay and its tall houses on the left, boats, the dark lighthouse far out.</summary>
public static class Harbour
{
    public static void Dusk(Canvas c) => Draw(c, night: false);

    public static void Night(Canvas c) => Draw(c, night: true);

    private static void Draw(Canvas c, bool night)
    {
        // Each light has its own seed, so clouds, houses and lit windows differ between the two
        // pictures and not just in colour.
        var rng = new Rng(night ? 77u : 41u);
        const float horizon = 1060f;
        // Night and Dusk are methods of this class, so the plain names would mean those; the
        // colours need the Palette prefix.
        var sky = night
            ? new Stops((0f, Palette.Night), (0.45f, Navy), (0.8f, Indigo), (1f, Plum.Mix(Indigo, 0.5f)))
            : new Stops((0f, Indigo), (0.35f, Plum), (0.62f, Palette.Dusk), (0.85f, Coral), (1f, Amber));
        Sky(c, 0, horizon, sky);
        if (night)
        {
            Stars(c, rng, 160, horizon * 0.8f);
            c.Glow(790, 300, 260, Honey, 0.18f);
            // The gradient's centre sits up and to the left of the disc's own centre, which shades
            // the moon like a ball.
            c.Fill(c.NewPath().Circle(790, 300, 62), new Radial(770, 285, 70, 70, Stops.Of(Cream, Honey.Mix(Cream, 0.4f))));
        }
        else
        {
            c.Glow(740, horizon - 30, 520, Amber, 0.55f);
            // The sun spans y 945 to 1135, and the sea painted later from y 1060 hides the rest,
            // so it appears to be setting.
            c.Fill(c.NewPath().Circle(740, horizon - 20, 95), new Radial(740, horizon - 40, 110, 110, Stops.Of(Cream, Honey)));
        }
        var cloudBody = night ? Indigo.Mix(Palette.Night, 0.3f).WithAlpha(0.8f) : Plum.Mix(Palette.Dusk, 0.3f).WithAlpha(0.85f);
        var cloudRim = night ? Indigo.Lighter(0.15f).WithAlpha(0.8f) : Coral.Lighter(0.25f).WithAlpha(0.9f);
        Cloud(c, rng, -80, 260, 620, 90, cloudBody, cloudRim, 14);
        Cloud(c, rng, 520, 520, 700, 70, cloudBody, cloudRim, 12);
        Cloud(c, rng, 120, 760, 520, 46, cloudBody, cloudRim, 10);

        // Far headland with the lighthouse, its lamp dark.
        Ridge(c, rng, horizon - 20, 26, horizon + 4, new Solid((night ? Navy : Plum).Mix(Indigo, 0.3f)), 1.5f);
        // The foot reaches 2 below the horizon, so the sea drawn afterwards trims it to a straight
        // waterline without a gap.
        var head = c.NewPath().MoveTo(640, horizon + 2).QuadTo(760, horizon - 70, 870, horizon - 96).QuadTo(960, horizon - 110, 1090, horizon - 90).LineTo(1090, horizon + 2).Close();
        c.Fill(head, new Solid(night ? Palette.Night : Indigo.Darker(0.2f)));
        float lx = 900, ly = horizon - 100;
        // The tower narrows from 36 wide at its foot to 24 at the top, 150 higher.
        var tower = c.NewPath().Polygon((lx - 18, ly), (lx + 18, ly), (lx + 12, ly - 150), (lx - 12, ly - 150));
        c.Fill(tower, night ? Stone.Darker(0.55f) : Cream.Mix(Palette.Dusk, 0.35f));
        for (int i = 0; i < 3; i++)
        {
            float y = ly - 30 - i * 42;
            // Bands start at 30, 72 and 114 above the foot. Their half-width shrinks by 2 each
            // time, 17, 15 and 13, to keep up with the taper; change the two together.
            c.Fill(c.NewPath().Polygon((lx - 17 + i * 2, y), (lx + 17 - i * 2, y), (lx + 16 - i * 2, y - 16), (lx - 16 + i * 2, y - 16)), night ? Palette.Dusk.Darker(0.6f) : Coral.Darker(0.2f));
        }
        c.Fill(c.NewPath().RoundRect(lx - 16, ly - 176, 32, 26, 6), night ? Navy : Ink.Mix(Plum, 0.5f));
        c.Fill(c.NewPath().Polygon((lx - 20, ly - 176), (lx + 20, ly - 176), (lx, ly - 198)), night ? Palette.Night : Ink);

        // Sea.
        c.Fill(c.NewPath().Rect(0, horizon, c.W, c.H - horizon), new Linear(0, horizon, 0, c.H,
            night ? new Stops((0f, Indigo.Mix(Sea, 0.4f)), (0.4f, Sea.Darker(0.3f)), (1f, Palette.Night))
                  : new Stops((0f, Coral.Mix(Palette.Dusk, 0.4f)), (0.25f, Palette.Dusk.Mix(Plum, 0.5f)), (1f, Sea.Darker(0.35f)))));
        if (night)
        {
            // The glints share their x with the light above them, 790 for the moon and 740 in the
            // other branch for the sun.
            Glints(c, rng, 790, horizon + 10, 1700, 60, Cream, 140);
        }
        else
        {
            Glints(c, rng, 740, horizon + 6, 1750, 70, Honey, 220);
        }
        Waves(c, rng, horizon + 20, c.H, night ? Indigo.Lighter(0.2f) : Honey.Mix(Coral, 0.5f), 120);

        Boat(c, 790, 1390, 0.95f, night, Teal);
        Boat(c, 960, 1200, 0.55f, night, Coral.Darker(0.2f));
        // Town must come before Quay: the houses stand down to y 1290, and the quay's top edge at
        // 1276 covers their feet.
        Town(c, rng, night);
        Quay(c, rng, night);
        Vignette(c, night ? 0.55f : 0.35f);
    }

    /// <summary>
    /// Draws a boat around its own origin, the foot of the mast, with the hull reaching 170 to
    /// either side; x and y place that origin in the picture and s scales the whole.
    /// </summary>
    private static void Boat(Canvas c, float x, float y, float s, bool night, Rgba hull)
    {
        var old = c.Transform;
        // Scaling before moving keeps the boat's origin at exactly (x, y). With s at 0.55 and the
        // origin at (960, 1200), the mast top at -330 lands on y 1018.5. This replaces the canvas
        // transform instead of adding to it, hence the saved copy.
        c.Transform = Affine.Scale(s, s).Then(Affine.Translate(x, y));
        var shade = night ? 0.55f : 0.3f;
        // Reflection first, beneath the hull.
        c.Fill(c.NewPath().Ellipse(0, 36, 170, 26), hull.Darker(0.5f).WithAlpha(0.35f), 6);
        c.Stroke(Wood.Darker(shade + 0.1f), 7, (0, 0), (0, -330));
        c.Stroke(Wood.Darker(shade + 0.1f), 4, (0, -300), (120, -40));
        var sail = c.NewPath().MoveTo(8, -310).QuadTo(90, -200, 112, -44).LineTo(8, -44).Close();
        c.Fill(sail, Cream.Mix(Coral, night ? 0.15f : 0.35f).Darker(shade));
        var body = c.NewPath().MoveTo(-170, -40).LineTo(170, -44).QuadTo(150, 20, 90, 24).LineTo(-110, 24).QuadTo(-160, 10, -170, -40).Close();
        c.Fill(body, hull.Darker(shade));
        c.Fill(c.NewPath().Rect(-160, -40, 328, 12), Cream.Darker(shade + 0.1f));
        c.Fill(c.NewPath().RoundRect(-90, -86, 80, 46, 8), Cream.Darker(shade));
        c.Fill(c.NewPath().Rect(-76, -76, 22, 18), night ? Honey : Amber.Lighter(0.2f));
        if (night)
        {
            // (-65, -67) is the centre of the cabin window painted just above.
            c.Glow(-65, -67, 60, Amber, 0.5f);
        }
        // Without this, the next boat's saved copy, the town and the quay would all inherit this
        // boat's scale and place.
        c.Transform = old;
    }

    private static void Town(Canvas c, Rng rng, bool night)
    {
        // Tall narrow houses with slate roofs, their windows lit for the evening.
        var walls = new[] { Cream, Paper, Coral.Lighter(0.5f), Honey.Lighter(0.4f), Teal.Lighter(0.55f), Palette.Dusk.Lighter(0.55f) };
        float shade = night ? 0.62f : 0.38f;
        float x = -40;
        int i = 0;
        // Houses are set from left to right until one starts at x 560 or beyond. With widths of
        // 110 to 150 that takes five or six houses, so the six wall colours are not repeated. The
        // last one may reach well past 560.
        while (x < 560)
        {
            float w = rng.Range(110, 150), h = rng.Range(280, 420);
            float baseY = 1290;
            var wall = walls[i++ % walls.Length].Darker(shade);
            var body = c.NewPath().Rect(x, baseY - h, w, h);
            c.Fill(body, new Linear(x, 0, x + w, 0, Stops.Of(wall, wall.Darker(0.18f))));
            var roof = c.NewPath().Polygon((x - 8, baseY - h + 2), (x + w / 2, baseY - h - w * 0.55f), (x + w + 8, baseY - h + 2));
            c.Fill(roof, Ink.Mix(Indigo, 0.3f).Darker(night ? 0.3f : 0f));
            c.Fill(c.NewPath().Rect(x + w * 0.62f, baseY - h - w * 0.5f, 16, 46), Ink.Darker(0.2f));
            // Rounding down keeps the windows on the wall. A height of 380 gives 4 rows, the last
            // ending 362 below the eaves.
            int cols = 2, rows = (int)(h / 95);
            for (int r = 0; r < rows; r++)
            {
                for (int k = 0; k < cols; k++)
                {
                    // The two columns cover 0.2 to 0.42 and 0.62 to 0.84 of the width, so they
                    // scale with the house.
                    float wx = x + w * (0.2f + 0.42f * k), wy = baseY - h + 40 + r * 92;
                    // Draws one number for each window, lit or not; about three in four are lit at
                    // night and just over half at dusk.
                    bool lit = rng.Next() < (night ? 0.75f : 0.55f);
                    c.Fill(c.NewPath().RoundRect(wx, wy, w * 0.22f, 46, 4), lit ? Honey : Navy.Mix(wall, 0.3f));
                    if (lit)
                    {
                        c.Glow(wx + w * 0.11f, wy + 23, 55, Amber, night ? 0.45f : 0.25f);
                    }
                    c.Fill(c.NewPath().Rect(wx - 3, wy + 46, w * 0.22f + 6, 5), wall.Darker(0.3f));
                }
            }
            // Stepping 2 less than the width makes neighbours overlap, so no sky shows between the
            // walls.
            x += w - 2;
        }
    }

    private static void Quay(Canvas c, Rng rng, bool night)
    {
        float shade = night ? 0.55f : 0.3f;
        // The quay wall runs from the town down to the bottom edge; stones catch the last light.
        var wall = c.NewPath().MoveTo(-10, 1280).LineTo(600, 1280).LineTo(660, 1330).LineTo(420, 1920).LineTo(-10, 1920).Close();
        c.Fill(wall, new Linear(0, 1280, 0, 1920, Stops.Of(Stone.Darker(shade), Stone.Darker(shade + 0.25f))));
        c.Fill(c.NewPath().Polygon((-10, 1276), (602, 1276), (664, 1326), (-10, 1326)), Stone.Lighter(0.15f).Darker(shade));
        for (int r = 0; r < 12; r++)
        {
            float y = 1345 + r * 48;
            // Follows the wall's slanting right edge from about 10 inside it: 644 in the top row
            // and about 433 in the last.
            float xr = 650 - (y - 1330) * 0.4f;
            // Odd rows start 50 further right, half a stone, so that the joints do not line up.
            for (float sx = -10 + (r % 2) * 50; sx < xr - 30; sx += 100)
            {
                // The last stone is cut to fit. In the top row it starts at sx 590 and gets 644 -
                // 590 - 8 = 46 instead of 92. The loop's limit of xr - 30 keeps each width above
                // 22.
                c.Fill(c.NewPath().RoundRect(sx + 4, y, MathF.Min(92, xr - sx - 8), 42, 8), Stone.Darker(shade + rng.Range(0.02f, 0.2f)));
            }
        }
        // Wooden jetty reaching out to the right.
        var deck = c.NewPath().Polygon((560, 1560), (1090, 1470), (1090, 1530), (580, 1640));
        c.Fill(deck, Wood.Darker(shade));
        for (int k = 0; k < 7; k++)
        {
            // The piles rise 14 for every 75 to the right, close to the slope of the deck, so
            // their tops stay on it.
            float px = 620 + k * 75, py = 1600 - k * 14;
            c.Fill(c.NewPath().Rect(px, py, 16, 260), DarkWood.Darker(shade));
        }
        c.Fill(c.NewPath().Polygon((560, 1560), (1090, 1470), (1090, 1480), (560, 1572)), Honey.Mix(Wood, 0.6f).Darker(shade));
        // Bollard, rope and the lamp post that lights the quay.
        c.Fill(c.NewPath().RoundRect(470, 1230, 54, 70, 18), Ink.Mix(Stone, 0.2f));
        c.Fill(c.NewPath().Ellipse(497, 1232, 34, 12), Ink.Mix(Stone, 0.4f));
        c.Fill(c.NewPath().Rect(88, 880, 14, 420), Ink);
        c.Fill(c.NewPath().RoundRect(66, 826, 58, 70, 12), Ink);
        c.Fill(c.NewPath().RoundRect(74, 836, 42, 50, 8), Honey);
        // Centred on the lamp's glass. The lamp burns in both pictures, only wider and stronger at
        // night.
        c.Glow(95, 860, night ? 260 : 180, Amber, night ? 0.7f : 0.45f);
        c.Fill(c.NewPath().Ellipse(95, 1300, 160, 22), Honey.WithAlpha(night ? 0.18f : 0.1f), 10);
    }
}

/*
 * Offers three pictures as items made of a name, a size in pixels and a drawing callback; All
 * yields them lazily, and painting waits until a callback is run on a canvas. The market and the
 * basket are painted here from back to front, so the order of the fills is the depth order and
 * moving one changes what hides what. The baker goes through Figure.Draw with her own Look. Most
 * coordinates are fixed pixels with y growing downwards, so a size given in All and the numbers in
 * its painter have to change together.
 */
using ArtGen.Art.People;
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art;

/// <summary>
/// Pictures of the test fixture episode (a morning market), apart from the series: they go to the
/// fixture's own folder, never to the shipped content.
/// </summary>
public static class FixtureArt
{
    // Marthe, the baker: flour-dusted apron over a sage dress, auburn hair in a bun.
    private static readonly Look Baker = new(Rgba.Hex("efc3a0"), Rgba.Hex("8a4a2a"), HairStyle.Bun, Rgba.Hex("6f8f6a"), Cream, Rgba.Hex("6f8f6a"), DarkWood,
        Height: 0.95f, Build: 1.08f, LongSkirt: true, Scarf: Rgba.Hex("f2efe6"));

    public static IEnumerable<ArtItem> All()
    {
        yield return new("bg/market", 1080, 1920, Market);
        yield return new("char/baker", Figure.W, Figure.H, c => Figure.Draw(c, Baker, Face.Smile));
        yield return new("prop/basket", 420, 300, Basket);
    }

    private static void Market(Canvas c)
    {
        // The fixed seed gives the same number sequence on each run. Clouds and façades share this
        // one generator, so an extra number drawn before the loop below changes the widths and
        // heights of the houses.
        var rng = new Rng(2024u);
        const float ground = 1180f;
        Sky(c, 0, ground, new Stops((0f, Rgba.Hex("7fb2d6")), (0.55f, Rgba.Hex("bfdbe6")), (1f, Rgba.Hex("f6e3c4"))));
        c.Glow(820, 260, 260, Honey, 0.5f);
        c.Fill(c.NewPath().Circle(820, 260, 70), new Radial(810, 250, 80, 80, Stops.Of(White, Honey)));
        Cloud(c, rng, -60, 340, 560, 70, White.WithAlpha(0.9f), White, 10);
        Cloud(c, rng, 560, 520, 520, 56, White.WithAlpha(0.85f), White, 10);

        // A row of façades around the square, with shutters and flower boxes.
        var walls = new[] { Cream, Honey.Lighter(0.45f), Coral.Lighter(0.55f), Teal.Lighter(0.6f), Paper };
        // Starting left of the picture lets its edge cut the first house. With widths of 170 to
        // 230 a step moves x by at least 166, so the loop is sure to end.
        float x = -30;
        int i = 0;
        while (x < c.W)
        {
            float w = rng.Range(170, 230), h = rng.Range(420, 560);
            var wall = walls[i++ % walls.Length];
            c.Fill(c.NewPath().Rect(x, ground - h, w, h), new Linear(x, 0, x + w, 0, Stops.Of(wall, wall.Darker(0.12f))));
            c.Fill(c.NewPath().Polygon((x - 10, ground - h + 2), (x + w / 2, ground - h - w * 0.45f), (x + w + 10, ground - h + 2)), Wood.Mix(Coral, 0.25f));
            // The cast drops the fraction: a height of 420 gives 260 / 120, so two rows of
            // windows, and from 520 up there are three. The 160 held back leaves room above the
            // windows and at street level.
            for (int r = 0; r < (int)((h - 160) / 120); r++)
            {
                for (int k = 0; k < 2; k++)
                {
                    float wx = x + w * (0.18f + 0.44f * k), wy = ground - h + 50 + r * 120;
                    c.Fill(c.NewPath().RoundRect(wx, wy, w * 0.22f, 64, 6), Sea.Lighter(0.35f));
                    c.Fill(c.NewPath().Rect(wx - 12, wy, 10, 64), Teal.Darker(0.1f));
                    c.Fill(c.NewPath().Rect(wx + w * 0.22f + 2, wy, 10, 64), Teal.Darker(0.1f));
                    c.Fill(c.NewPath().RoundRect(wx - 6, wy + 66, w * 0.22f + 12, 14, 4), Wood);
                    for (int f = 0; f < 3; f++)
                    {
                        c.Fill(c.NewPath().Circle(wx + 6 + f * w * 0.08f, wy + 64, 7), f % 2 == 0 ? Coral : Honey);
                    }
                }
            }
            // The overlap of 4 keeps strips of sky from showing between two walls.
            x += w - 4;
        }

        // Cobbles, lighter towards the viewer.
        c.Fill(c.NewPath().Rect(0, ground, c.W, c.H - ground), new Linear(0, ground, 0, c.H, Stops.Of(Stone.Darker(0.1f), Paper.Darker(0.15f))));
        for (int row = 0; row < 26; row++)
        {
            // The squared term widens the gaps towards the viewer: row 0 lies at ground + 10, row
            // 1 about 9 lower, and row 22 at about 1898. Rows 23 to 25 start below the 1920 edge.
            float y = ground + 10 + row * row * 1.1f + row * 8;
            float size = 18 + row * 2.2f;
            // Odd rows shift by 0.6 of a stone, about half the 1.25 step, so the joints are
            // staggered.
            for (float cx = -size + (row % 2) * size * 0.6f; cx < c.W + size; cx += size * 1.25f)
            {
                c.Fill(c.NewPath().RoundRect(cx, y, size, size * 0.45f, size * 0.2f), Stone.Lighter(0.15f + row * 0.01f).WithAlpha(0.55f));
            }
        }

        // Two stalls with striped awnings.
        Stall(c, 40, ground + 40, Coral);
        Stall(c, 640, ground + 10, Teal);
        Vignette(c, 0.2f);
    }

    private static void Stall(Canvas c, float x, float top, Rgba stripe)
    {
        const float w = 400f;
        c.Fill(c.NewPath().Rect(x + 20, top + 60, 12, 300), DarkWood);
        c.Fill(c.NewPath().Rect(x + w - 32, top + 60, 12, 300), DarkWood);
        for (int s = 0; s < 8; s++)
        {
            var band = c.NewPath().Polygon((x + s * w / 8, top), (x + (s + 1) * w / 8, top), (x + (s + 1) * w / 8 + 6, top + 80), (x + s * w / 8 + 6, top + 80));
            c.Fill(band, s % 2 == 0 ? stripe : Cream);
        }
        // Scallops repeat the stripe test of the bands and share their 6 pixel slant, so each half
        // circle of radius 25 hangs under a band of its own colour, 50 wide.
        for (int s = 0; s < 8; s++)
        {
            c.Fill(c.NewPath().Circle(x + s * w / 8 + w / 16 + 6, top + 80, w / 16), s % 2 == 0 ? stripe : Cream);
        }
        c.Fill(c.NewPath().RoundRect(x, top + 250, w, 110, 10), Wood);
        c.Fill(c.NewPath().RoundRect(x, top + 250, w, 18, 8), Wood.Lighter(0.25f));
        // Fruit comes after the counter because its lower edge, top + 260, reaches 10 pixels over
        // the board.
        for (int f = 0; f < 9; f++)
        {
            c.Fill(c.NewPath().Circle(x + 40 + f * 40, top + 238, 22), f % 3 == 0 ? Coral : f % 3 == 1 ? Amber : Moss.Lighter(0.2f));
        }
    }

    private static void Basket(Canvas c)
    {
        // Three golden loaves in a wicker basket.
        c.Fill(c.NewPath().Ellipse(210, 268, 190, 22), Night.WithAlpha(0.3f), 8);
        c.Fill(c.NewPath().Ellipse(140, 120, 95, 60), new Linear(0, 60, 0, 180, Stops.Of(Honey, Brass)));
        c.Fill(c.NewPath().Ellipse(280, 110, 100, 62), new Linear(0, 50, 0, 170, Stops.Of(Honey.Lighter(0.2f), Brass)));
        c.Fill(c.NewPath().Ellipse(210, 140, 110, 66), new Linear(0, 74, 0, 206, Stops.Of(Amber.Lighter(0.2f), Wood.Lighter(0.3f))));
        for (int k = 0; k < 3; k++)
        {
            c.Fill(c.NewPath().Capsule(170 + k * 40, 120, 190 + k * 40, 160, 5, 5), Wood.Lighter(0.2f).WithAlpha(0.8f));
        }
        // The body is filled after the loaves to hide their lower parts, and the rim comes last to
        // cover the body's top edge.
        var basket = c.NewPath().MoveTo(20, 150).LineTo(400, 150).LineTo(360, 270).QuadTo(210, 290, 60, 270).Close();
        c.Fill(basket, new Linear(0, 150, 0, 280, Stops.Of(Wood.Lighter(0.35f), Wood.Darker(0.1f))));
        for (int r = 0; r < 4; r++)
        {
            // Each strip starts 8 further in and is 16 shorter, which follows the taper: the last
            // runs from 60 to 360.
            c.Fill(c.NewPath().Rect(36 + r * 8, 168 + r * 26, 348 - r * 16, 6), Wood.Darker(0.25f).WithAlpha(0.6f));
        }
        c.Fill(c.NewPath().RoundRect(12, 140, 396, 26, 13), Wood.Lighter(0.15f));
    }
}

/*
 * Paints two interiors: Stairs, a stone shaft with steps winding round a column, and a lantern
 * room that LanternDark and LanternLit get from one method through a flag. Both are layered from
 * back to front on the caller's canvas with a fixed seed for each picture. In Stairs, the steps,
 * posts and handrail are tied together by repeating one spiral formula. In Lantern, the flag
 * changes colours and light and also decides whether clouds are drawn, while the room's structure
 * stays the same.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>Inside the lighthouse: the spiral stair, and the lantern room with its great lens.</summary>
public static class Tower
{
    public static void Stairs(Canvas c)
    {
        var rng = new Rng(31u);
        // Curved stone wall, lit from a lamp on the left and moonlight from the slit window.
        c.FillAll(new Linear(0, 0, c.W, 0, new Stops((0f, Stone.Darker(0.55f)), (0.35f, Stone.Darker(0.3f)), (0.7f, Stone.Darker(0.45f)), (1f, Stone.Darker(0.75f)))));
        for (int r = 0; r < 40; r++)
        {
            float y = r * 50;
            // Even rows start at -60 and odd rows at 0, which shifts the joints by half a block.
            // Each block is 112 by 42 in a 120 by 50 cell, leaving gaps of 8 between neighbours.
            for (float x = (r % 2) * 60 - 60; x < c.W; x += 120)
            {
                // Measures how far the block's centre is from the middle of the wall, 0 there and
                // about 1 at the sides. It raises the ink from 0.08 to 0.20, so the wall seems to
                // curve away.
                float curve = MathF.Abs(x + 60 - c.W / 2f) / (c.W / 2f);
                c.Fill(c.NewPath().RoundRect(x + 4, y + 4, 112, 42, 10), Ink.WithAlpha(0.08f + 0.12f * curve + rng.Range(0, 0.06f)));
            }
        }
        // Slit window with the moon.
        c.Fill(c.NewPath().RoundRect(700, 240, 120, 360, 60), new Linear(0, 240, 0, 600, Stops.Of(Palette.Night, Indigo)));
        c.Fill(c.NewPath().Circle(760, 330, 26), Cream);
        c.Glow(760, 330, 90, Cream, 0.3f);
        Beam(c, (760, 500), (460, 1500), 70, 280, Indigo.Lighter(0.5f), 0.18f, 30);
        // Central column and the steps winding round it.
        c.Fill(c.NewPath().Rect(470, 0, 140, 1920), new Linear(470, 0, 610, 0, Stops.Of(Stone.Darker(0.2f), Stone.Darker(0.6f))));
        for (int i = 0; i < 22; i++)
        {
            // Over the 22 steps t goes from 0 to 1 and the angle through 2.4 * pi, or 1.2 turns,
            // about 20.6 degrees a step. The cosine sets how far the step reaches sideways from
            // the column at 540, up to 470 either way, and the sine tilts its outer end by up to
            // 40.
            float t = i / 21f;
            float y = 1880 - i * 92;
            float a = t * MathF.PI * 2.4f;
            float side = MathF.Cos(a);
            float outer = 540 + side * 470;
            float thick = 30 + 14 * MathF.Abs(MathF.Sin(a));
            var step = c.NewPath().Polygon((540, y), (outer, y - 40 * MathF.Sin(a)), (outer, y - 40 * MathF.Sin(a) + thick), (540, y + thick));
            // The steps are all painted over the column, so only this shading tells near from far:
            // steps on the back of the turn darken towards their outer end instead of catching
            // light.
            bool front = MathF.Sin(a) > -0.2f;
            c.Fill(step, new Linear(540, 0, outer, 0, Stops.Of(Stone.Darker(0.25f), front ? Stone.Lighter(0.1f) : Stone.Darker(0.5f))));
            c.Fill(c.NewPath().Polygon((540, y + thick), (outer, y - 40 * MathF.Sin(a) + thick), (outer, y - 40 * MathF.Sin(a) + thick + 10), (540, y + thick + 10)), Ink.WithAlpha(0.5f));
            if (i % 2 == 0)
            {
                // The post rises 150 from the step's outer corner, the same height the handrail
                // uses, so its top meets the rail.
                c.Stroke(Ink.Lighter(0.1f), 6, (outer, y - 40 * MathF.Sin(a)), (outer, y - 40 * MathF.Sin(a) - 150));
            }
        }
        // Iron handrail following the outer edge.
        var rail = new List<(float, float)>();
        // 84 is 21 * 4, so the rail follows the steps' spiral with four points to each step and
        // every fourth lies straight above one: i = 4 gives t = 1 / 21, the same as step 1. A
        // change to the step count, the 92 rise or the turn must be made in both loops.
        for (int i = 0; i <= 84; i++)
        {
            float t = i / 84f;
            float a = t * MathF.PI * 2.4f;
            rail.Add((540 + MathF.Cos(a) * 470, 1880 - t * 21 * 92 - 40 * MathF.Sin(a) - 150));
        }
        c.Stroke(Ink, 8, [.. rail]);
        // Oil lamp on the wall.
        c.Fill(c.NewPath().Rect(140, 880, 16, 60), Ink);
        c.Fill(c.NewPath().RoundRect(116, 800, 64, 90, 18), Honey.WithAlpha(0.9f));
        c.Stroke(Ink, 6, (116, 800), (180, 800));
        c.Glow(148, 845, 360, Amber, 0.6f);
        Vignette(c, 0.65f);
    }

    public static void LanternDark(Canvas c) => Lantern(c, lit: false);

    public static void LanternLit(Canvas c) => Lantern(c, lit: true);

    private static void Lantern(Canvas c, bool lit)
    {
        var rng = new Rng(lit ? 12u : 11u);
        // The storm night of the great tide through the panes; lit, the beams cut through the rain.
        Sky(c, 0, 1300, lit
            ? new Stops((0f, Palette.Night), (0.6f, Navy.Darker(0.1f)), (1f, Indigo.Darker(0.2f)))
            : new Stops((0f, Palette.Night), (0.7f, Navy), (1f, Indigo)));
        // The clouds use random values only in the dark version, so waves and rain fall
        // differently in the two pictures, quite apart from the seeds.
        if (!lit)
        {
            // No stars on the night of the storm: low clouds over the sea, and rain on the panes.
            var body = Navy.Darker(0.1f).WithAlpha(0.9f);
            var rim = Indigo.Darker(0.05f).WithAlpha(0.9f);
            Cloud(c, rng, -80, 150, 720, 140, body, rim, 16);
            Cloud(c, rng, 420, 380, 760, 120, body, rim, 14);
            Cloud(c, rng, -40, 700, 640, 100, body, rim, 12);
        }
        c.Fill(c.NewPath().Rect(0, 1120, c.W, 300), new Linear(0, 1120, 0, 1420, Stops.Of(lit ? Sea.Darker(0.2f) : Sea.Darker(0.3f), Palette.Night)));
        Waves(c, rng, 1125, 1400, lit ? Cream : Indigo.Lighter(0.2f), lit ? 120 : 60);
        if (lit)
        {
            // This first pair belongs outside: it comes before the rain and the window bars, which
            // then stand in front of it.
            Beam(c, (540, 860), (-300, 1160), 60, 260, Honey, 0.35f, 24);
            Beam(c, (540, 860), (1380, 520), 60, 240, Honey, 0.3f, 24);
        }
        Rain(c, rng, 500, Indigo.Lighter(0.6f), 0.3f);
        // Window mullions and the brass frame.
        for (int k = 0; k < 5; k++)
        {
            float x = 40 + k * 250;
            c.Fill(c.NewPath().Rect(x - 14, 0, 28, 1420), Ink);
        }
        c.Fill(c.NewPath().Rect(0, 600, c.W, 22), Ink);
        // The great lens: glass rings round a bright heart.
        float cx = 540, cy = 860;
        if (lit)
        {
            // Painted before the lens so that the glow spreads behind the glass and over the bars.
            c.Glow(cx, cy, 700, Amber, 0.8f);
        }
        c.Fill(c.NewPath().RoundRect(cx - 250, cy - 430, 500, 860, 120), new Linear(cx - 250, 0, cx + 250, 0,
            new Stops((0f, (lit ? Honey : Indigo).WithAlpha(0.55f)), (0.5f, (lit ? Cream : Teal.Lighter(0.3f)).WithAlpha(0.7f)), (1f, (lit ? Amber : Indigo).WithAlpha(0.55f)))));
        for (int r = 0; r < 9; r++)
        {
            // Nine rings 100 apart run from cy - 400 to cy + 400, inside the glass, which reaches
            // 430 each way; the fifth starts at cy itself.
            float y = cy - 400 + r * 100;
            c.Fill(c.NewPath().RoundRect(cx - 240, y, 480, 14, 7), (lit ? Cream : Teal.Lighter(0.5f)).WithAlpha(0.55f));
            c.Fill(c.NewPath().RoundRect(cx - 240, y + 16, 480, 4, 2), Ink.WithAlpha(0.3f));
        }
        c.Fill(c.NewPath().Ellipse(cx, cy, 110, 150), new Radial(cx, cy, 110, 150, lit
            ? new Stops((0f, White), (0.6f, Honey), (1f, Amber.WithAlpha(0.7f)))
            : new Stops((0f, Teal.Lighter(0.4f).WithAlpha(0.8f)), (1f, Indigo.WithAlpha(0.6f)))));
        c.Stroke(Brass.Darker(lit ? 0f : 0.4f), 14, (cx - 262, cy - 440), (cx + 262, cy - 440));
        c.Stroke(Brass.Darker(lit ? 0f : 0.4f), 14, (cx - 262, cy + 440), (cx + 262, cy + 440));
        if (lit)
        {
            // A second pair starts from the heart and is painted after the lens, so the light also
            // lies over the glass and the bars.
            Beam(c, (cx, cy), (-300, cy - 200), 60, 320, Honey, 0.35f, 30);
            Beam(c, (cx, cy), (1400, cy - 120), 60, 300, Honey, 0.35f, 30);
        }
        // Pedestal, floor grate and the gallery rail.
        c.Fill(c.NewPath().Polygon((cx - 140, cy + 446), (cx + 140, cy + 446), (cx + 190, 1500), (cx - 190, 1500)), Brass.Darker(lit ? 0.25f : 0.55f));
        // The floor is painted after the pedestal and covers its foot, which runs on from 1420 to
        // 1500.
        c.Fill(c.NewPath().Rect(0, 1420, c.W, 500), new Linear(0, 1420, 0, 1920, Stops.Of(Ink.Lighter(0.1f), Palette.Night)));
        for (int k = 0; k < 14; k++)
        {
            c.Stroke(Palette.Night.WithAlpha(0.7f), 5, (k * 90 - 60, 1920), (540 + (k - 7) * 40, 1420));
        }
        for (int k = 0; k < 6; k++)
        {
            // Squaring k widens the gaps towards the viewer: the lines fall at 1460, 1478, 1532,
            // 1622, 1748 and 1910.
            c.Stroke(Palette.Night.WithAlpha(0.7f), 4, (0, 1460 + k * k * 18), (c.W, 1460 + k * k * 18));
        }
        c.Stroke(Brass.Darker(lit ? 0.2f : 0.55f), 10, (0, 1300), (c.W, 1300));
        if (lit)
        {
            // Added after the grate, so the pool of light brightens the floor and its lines
            // together.
            c.Fill(c.NewPath().Ellipse(cx, 1520, 500, 90), Honey.WithAlpha(0.25f), 30, Blend.Add);
        }
        Vignette(c, lit ? 0.35f : 0.6f);
    }
}

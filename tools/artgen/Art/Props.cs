/*
 * Paints the story's objects, each as a picture of its own. All pairs a picture's name and size
 * with a drawing method, and that method paints from back to front on the canvas it is handed, so
 * the order of calls decides what covers what. Coordinates are fixed pixels that suit the size
 * given in All, so a size and its drawing must change together. Objects that stand on something
 * call Ground first; the key, the page and the lens do without it.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Objects of the story, each on its own transparent picture with a soft contact shadow.</summary>
public static class Props
{
    /// <summary>
    /// Paints nothing itself: each item carries the delegate that does the drawing.
    /// </summary>
    public static IEnumerable<ArtItem> All()
    {
        yield return new("prop/key", 360, 360, Key);
        yield return new("prop/letter", 420, 320, Letter);
        // Both lantern pictures run the same method at the same size and differ only by the flag,
        // so the lit and unlit frames line up when one replaces the other.
        yield return new("prop/lantern", 300, 420, c => Lantern(c, true));
        yield return new("prop/lantern_off", 300, 420, c => Lantern(c, false));
        yield return new("prop/logbook", 400, 320, Logbook);
        yield return new("prop/page", 300, 380, Page);
        yield return new("prop/lens", 360, 360, Lens);
        yield return new("prop/music_box", 380, 340, MusicBox);
        yield return new("prop/cat", 360, 360, Cat);
    }

    /// <summary>
    /// The height follows the width at 12%, so an rx of 170 gives a vertical radius of 20.4. Call
    /// it before the object is painted, or the shadow lies over the object's foot.
    /// </summary>
    private static void Ground(Canvas c, float cx, float y, float rx) => c.Fill(c.NewPath().Ellipse(cx, y, rx, rx * 0.12f), Night.WithAlpha(0.35f), 8);

    private static void Key(Canvas c)
    {
        // The key is laid out flat, from x 28 to 320 around y 180. Moving (175, 180) to the origin
        // first makes the scale and the turn act about the key's middle; the last step puts that
        // middle at (180, 180), the centre of the picture.
        c.Transform = Affine.Translate(-175, -180).Then(Affine.Scale(0.82f, 0.82f)).Then(Affine.Rotate(-35)).Then(Affine.Translate(180, 180));
        var brass = new Linear(0, 100, 0, 260, Stops.Of(Honey, Brass.Darker(0.2f)));
        var bow = c.NewPath().Circle(90, 180, 62);
        var hole = c.NewPath().Circle(90, 180, 30);
        c.Fill(bow, brass);
        // Erasing cuts a real opening in the bow, so it must come after the bow is filled. The
        // shaft pieces painted next begin at x 128, clear of the hole's right edge at x 120, and
        // so do not close it again.
        c.Fill(hole, White, 0, Blend.Erase);
        // Shaft, two teeth and collar go in as one union, so they are painted as a single shape
        // although they overlap.
        c.Union(brass, 0f, c.NewPath().RoundRect(140, 166, 180, 28, 12), c.NewPath().Rect(270, 190, 22, 42), c.NewPath().Rect(236, 190, 18, 30), c.NewPath().Circle(150, 180, 22));
        c.Stroke(White.WithAlpha(0.5f), 5, Draw.Arc(90, 180, 50, 50, 200, 280, 10));
        c.Stroke(White.WithAlpha(0.45f), 4, (160, 172), (300, 172));
        // The glow is placed in picture coordinates, so the key's turn and scale have to be
        // dropped first.
        c.Transform = Affine.Identity;
        c.Glow(180, 180, 170, Honey, 0.25f);
    }

    private static void Letter(Canvas c)
    {
        Ground(c, 210, 290, 170);
        var env = c.NewPath().RoundRect(30, 50, 360, 230, 14);
        c.Fill(env, new Linear(0, 50, 0, 280, Stops.Of(Cream, Paper)));
        // The flap's tip at (210, 190) falls within the seal, which spans y 160 to 238. The seal
        // is therefore painted after the flap and the fold lines.
        c.Fill(c.NewPath().Polygon((34, 58), (386, 58), (210, 190)), Paper.Darker(0.08f));
        c.Stroke(Paper.Darker(0.25f), 3, (36, 272), (180, 168));
        c.Stroke(Paper.Darker(0.25f), 3, (384, 272), (240, 168));
        // Wax seal with the keepers' lamp.
        c.Fill(c.NewPath().Blob((210, 160), (246, 176), (250, 206), (230, 236), (196, 238), (172, 214), (174, 180)), Rgba.Hex("a8323a"));
        c.Fill(c.NewPath().Circle(211, 204, 22), Rgba.Hex("c8464a"));
        c.Fill(c.NewPath().Polygon((211, 190), (222, 206), (211, 218), (200, 206)), Honey.WithAlpha(0.8f));
    }

    private static void Lantern(Canvas c, bool lit)
    {
        Ground(c, 150, 400, 110);
        if (lit)
        {
            // Painted before the frame and the glass, so the light spreads out from behind them.
            c.Glow(150, 240, 190, Amber, 0.7f);
        }
        c.Stroke(Ink, 10, Draw.Arc(150, 70, 50, 46, 180, 360, 20));
        c.Fill(c.NewPath().RoundRect(80, 80, 140, 40, 16), Ink.Lighter(0.1f));
        // The glass keeps one shape in both states and only its paint changes: a hot centre at
        // (150, 240), the same point as the glow, or a dim top-to-bottom fade when unlit.
        c.Fill(c.NewPath().RoundRect(86, 116, 128, 220, 24), lit ? new Radial(150, 240, 90, 130, new Stops((0f, White), (0.4f, Honey), (1f, Amber.WithAlpha(0.8f)))) : new Linear(0, 116, 0, 336, Stops.Of(Teal.Lighter(0.4f).WithAlpha(0.6f), Indigo.WithAlpha(0.6f))));
        if (lit)
        {
            // Two mirrored curves form the flame. Their control points lie 22 off the axis, but a
            // quadratic curve reaches only half of that, so the flame is 22 wide at its broadest.
            c.Fill(c.NewPath().MoveTo(150, 190).QuadTo(172, 240, 150, 270).QuadTo(128, 240, 150, 190).Close(), White);
        }
        c.Stroke(Ink, 8, (92, 120), (92, 336));
        c.Stroke(Ink, 8, (208, 120), (208, 336));
        c.Stroke(Ink, 6, (150, 120), (150, 170));
        // The base comes after the glass and the side bars and hides their lower ends, which run
        // to y 336 while the base starts at 330.
        c.Fill(c.NewPath().RoundRect(70, 330, 160, 52, 14), Ink.Lighter(0.1f));
        c.Fill(c.NewPath().RoundRect(84, 338, 132, 10, 5), Brass.WithAlpha(0.7f));
    }

    private static void Logbook(Canvas c)
    {
        Ground(c, 200, 290, 180);
        // The paper block goes under the cover. It reaches down to y 280 and the cover stops at
        // 268, so a strip of 12 shows as page edges along the bottom.
        c.Fill(c.NewPath().RoundRect(40, 60, 320, 220, 16), Paper.Darker(0.1f));
        c.Fill(c.NewPath().RoundRect(30, 50, 330, 218, 18), new Linear(30, 0, 360, 0, Stops.Of(Wood.Lighter(0.1f), DarkWood)));
        c.Fill(c.NewPath().Rect(58, 50, 26, 218), DarkWood.Darker(0.3f));
        c.Fill(c.NewPath().RoundRect(140, 110, 160, 90, 10), Brass.Darker(0.1f));
        // Inset by 8 on each side of the brass plate, which leaves the brass visible as a frame
        // around the title lines.
        c.Fill(c.NewPath().RoundRect(148, 118, 144, 74, 8), DarkWood.Darker(0.1f));
        c.Stroke(Honey, 4, (170, 140), (270, 140));
        c.Stroke(Honey, 4, (185, 164), (255, 164));
        // The ribbon starts at y 262, on the cover, and hangs past its edge to 300; the point at
        // (340, 290) cuts the notch in its end.
        c.Fill(c.NewPath().Polygon((330, 262), (350, 262), (350, 300), (340, 290), (330, 300)), Coral.Darker(0.2f));
    }

    private static void Page(Canvas c)
    {
        // Turns the sheet by 6 degrees about (150, 190), the middle of the 300 by 380 picture. The
        // identity is restored at the end.
        c.Transform = Affine.Translate(-150, -190).Then(Affine.Rotate(6)).Then(Affine.Translate(150, 190));
        var torn = c.NewPath().MoveTo(40, 40).LineTo(260, 40).LineTo(260, 330);
        var rng = new Rng(4u);
        // Walks the bottom edge from right to left in steps of 14, giving 16 points from x 260 to
        // x 50, each up to 10 above or below y 330. The constant seed fixes the tear.
        for (float x = 260; x > 40; x -= 14)
        {
            // The result is dropped, so this relies on LineTo adding to the same path object.
            torn.LineTo(x, 330 + rng.Range(-10, 10));
        }
        torn.Close();
        // The same outline is filled twice: first as a shadow, then as the paper on top of it.
        c.Fill(torn, Night.WithAlpha(0.3f), 6);
        c.Fill(torn, new Linear(0, 40, 0, 340, Stops.Of(Cream, Paper)));
        for (int i = 0; i < 9; i++)
        {
            // Each third line is 120 long instead of 180, so the writing reads as short
            // paragraphs.
            float w = i % 3 == 2 ? 120 : 180;
            c.Stroke(Ink.WithAlpha(0.55f), 4, (62, 80 + i * 26), (62 + w, 80 + i * 26));
        }
        // The light's pattern sketched in the margin: long, short, short.
        c.Fill(c.NewPath().RoundRect(70, 300 - 20, 50, 12, 6), Coral.Darker(0.2f));
        c.Fill(c.NewPath().Circle(140, 286, 7), Coral.Darker(0.2f));
        c.Fill(c.NewPath().Circle(164, 286, 7), Coral.Darker(0.2f));
        c.Transform = Affine.Identity;
    }

    private static void Lens(Canvas c)
    {
        c.Glow(180, 180, 180, Honey, 0.45f);
        c.Fill(c.NewPath().Circle(180, 180, 140), new Radial(160, 160, 160, 160, new Stops((0f, White.WithAlpha(0.95f)), (0.5f, Teal.Lighter(0.6f).WithAlpha(0.75f)), (1f, Teal.WithAlpha(0.7f)))));
        for (int r = 0; r < 5; r++)
        {
            // Rings at radius 30, 54, 78, 102 and 126, all inside the glass disc of 140, fading
            // from 0.55 to 0.31 alpha towards the rim.
            c.Stroke(White.WithAlpha(0.55f - r * 0.06f), 5, Draw.Arc(180, 180, 30 + r * 24, 30 + r * 24, 0, 360, 48));
        }
        // A stroke 14 wide at radius 142 covers 135 to 149 and so hides the edge of the glass at
        // 140.
        c.Stroke(Brass, 14, Draw.Arc(180, 180, 142, 142, 0, 360, 64));
        c.Stroke(White.WithAlpha(0.6f), 8, Draw.Arc(180, 180, 110, 110, 200, 250, 12));
    }

    private static void MusicBox(Canvas c)
    {
        Ground(c, 190, 310, 170);
        // Open lid standing up behind the box.
        c.Fill(c.NewPath().Polygon((50, 150), (330, 150), (310, 40), (70, 40)), new Linear(0, 40, 0, 150, Stops.Of(Wood.Lighter(0.15f), Wood)));
        c.Fill(c.NewPath().Polygon((74, 140), (306, 140), (290, 56), (90, 56)), Rgba.Hex("8a3048").Darker(0.2f));
        c.Fill(c.NewPath().Circle(190, 98, 22), Brass.WithAlpha(0.8f));
        // The box follows the lid and its lining, so its front edge closes over the foot of the
        // lid at y 150.
        c.Fill(c.NewPath().RoundRect(40, 150, 300, 150, 14), new Linear(0, 150, 0, 300, Stops.Of(Wood.Lighter(0.1f), DarkWood)));
        c.Fill(c.NewPath().Rect(40, 190, 300, 14), Brass.Darker(0.15f));
        c.Fill(c.NewPath().Circle(190, 250, 16), Brass);
        c.Stroke(Brass.Darker(0.2f), 8, (340, 230), (364, 230), (364, 262));
        c.Fill(c.NewPath().RoundRect(354, 256, 22, 16, 6), Brass);
        // Notes rising from it.
        c.Fill(c.NewPath().Ellipse(110, 26, 12, 9), Honey);
        c.Stroke(Honey, 4, (120, 26), (120, -10));
        c.Fill(c.NewPath().Ellipse(270, 20, 12, 9), Honey.WithAlpha(0.8f));
        c.Stroke(Honey.WithAlpha(0.8f), 4, (280, 20), (280, -16));
    }

    private static void Cat(Canvas c)
    {
        // Biscotte, the ginger cat of the lighthouse, sitting with her tail curled round.
        var fur = Rgba.Hex("e08a3c");
        var dark = fur.Darker(0.3f);
        Ground(c, 180, 340, 130);
        // The tail is painted before the body, which then covers the end where it joins at (250,
        // 320).
        c.Stroke(fur, 34, (250, 320), (300, 300), (318, 250), (300, 210));
        var body = c.NewPath().MoveTo(110, 335).QuadTo(90, 220, 150, 170).LineTo(220, 170).QuadTo(270, 220, 250, 335).Close();
        c.Fill(body, new Linear(0, 170, 0, 335, Stops.Of(fur.Lighter(0.1f), fur.Darker(0.1f))));
        c.Fill(c.NewPath().Ellipse(180, 280, 42, 56), Cream.Mix(fur, 0.3f));
        var head = c.NewPath().Circle(180, 140, 68);
        // Skull and ears are merged into one fill so that no seams show. The ears mirror each
        // other about x 180: matching x values, such as 126 and 234, add up to 360.
        c.Union(new Solid(fur), 0f, head, c.NewPath().Polygon((120, 120), (126, 50), (170, 90)), c.NewPath().Polygon((240, 120), (234, 50), (190, 90)));
        c.Fill(c.NewPath().Polygon((132, 104), (134, 68), (160, 92)), Coral.Lighter(0.3f));
        c.Fill(c.NewPath().Polygon((228, 104), (226, 68), (200, 92)), Coral.Lighter(0.3f));
        for (int i = 0; i < 3; i++)
        {
            // The tops stand 30 apart and the feet 25, so the outer stripes lean in towards an
            // upright middle one at x 180.
            c.Stroke(dark, 6, (150 + i * 30, 80), (155 + i * 25, 102));
        }
        c.Stroke(Ink, 5, Draw.Arc(155, 142, 12, 9, 200, 340, 10));
        c.Stroke(Ink, 5, Draw.Arc(205, 142, 12, 9, 200, 340, 10));
        c.Fill(c.NewPath().Polygon((172, 162), (188, 162), (180, 172)), Coral.Darker(0.2f));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (120, 170), (90, 164));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (120, 178), (92, 184));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (240, 170), (270, 164));
        c.Stroke(Ink.WithAlpha(0.6f), 3, (240, 178), (268, 184));
        // The paws come last among the body parts so that they lie over the body and the belly
        // patch.
        c.Fill(c.NewPath().Ellipse(150, 330, 26, 14), fur.Lighter(0.15f));
        c.Fill(c.NewPath().Ellipse(210, 330, 26, 14), fur.Lighter(0.15f));
    }
}

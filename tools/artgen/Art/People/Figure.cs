/*
 * Paints a person from a Look, which sets colours, clothes and hair, a Face and a Pose. Draw sets
 * the canvas transform and then calls the part painters from back to front: back hair, legs, coat,
 * arms and finally the head with its features and front hair. The painters share one set of fixed
 * coordinates centred on x = 320 and leave scaling to the transform, so they rely on Draw having
 * set it. Shade adds the soft dark side to the large shapes, and the light comes from the left.
 */
using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art.People;

/// <summary>
/// Draws a standing figure, flat style with soft shading, on a 640 x 1400 transparent picture:
/// feet at the bottom, face in the top fifth. The same body with another face makes the picture
/// swapped in by animations.
/// </summary>
public static class Figure
{
    /// <summary>
    /// Callers size their canvas with these, while the painters below use fixed numbers made for
    /// 640 by 1400; changing the constants alone does not rescale the figure.
    /// </summary>
    public const int W = 640, H = 1400;

    /// <summary>
    /// Replaces whatever transform the canvas had and leaves it at identity. Points scale about
    /// (320, 1390): with Height 0.93 and Build 1.05, x shrinks by 0.9765 and y by 0.93, while the
    /// foot line stays put.
    /// </summary>
    public static void Draw(Canvas c, Look look, Face face, Pose pose = Pose.Standing)
    {
        // Build and height scale about the feet, so every figure stands on the same line.
        c.Transform = Affine.Translate(-320, -1390).Then(Affine.Scale(look.Build * look.Height, look.Height)).Then(Affine.Translate(320, 1390));
        c.Fill(c.NewPath().Ellipse(320, 1378, 190, 20), Night.WithAlpha(0.35f), 8);
        // Back hair is painted before the head's extra scaling is set, so it follows the body's
        // scale only; a change to the 1.14 below moves the front hair but not this.
        BackHair(c, look);
        Legs(c, look);
        Body(c, look);
        Arms(c, look, pose);
        // Heads a little larger than life read better at phone size.
        var body = c.Transform;
        // The enlargement applies first, in figure coordinates, and the body's scale after it. Its
        // pivot at (320, 380) lies by the neck, so the head grows without leaving the shoulders:
        // its top moves from 132 to about 97.
        c.Transform = Affine.Translate(-320, -380).Then(Affine.Scale(1.14f, 1.14f)).Then(Affine.Translate(320, 380)).Then(body);
        Head(c, look, face);
        c.Transform = Affine.Identity;
    }

    /// <summary>
    /// Darkens the part of a shape to the right of fromX, fading in around that line. The shape
    /// itself must already be filled, since this only paints over it.
    /// </summary>
    private static void Shade(Canvas c, Shape part, float fromX, Rgba colour, float alpha)
    {
        var m = c.MaskOf(part);
        var side = c.NewPath().Rect(fromX, -100, 900, 1700);
        var sm = Mask.For(part, c.W, c.H, 4);
        sm.Fill(side);
        sm.Blur(26);
        // Blurring comes before the intersection: the inner border of the shade turns soft while
        // the shape's own outline cuts it off sharply. The other way round, the shade would blur
        // out past the shape.
        m.Intersect(sm);
        c.Paint(m, new Solid(colour), alpha);
    }

    /// <summary>
    /// Hair that must show behind the head and neck; FrontHair adds the rest later. Slick has no
    /// case here, so that style gets nothing at the back.
    /// </summary>
    private static void BackHair(Canvas c, Look l)
    {
        switch (l.Style)
        {
            case HairStyle.Bun:
                c.Fill(c.NewPath().Circle(320, 118, 58), l.Hair.Darker(0.08f));
                c.Fill(c.NewPath().Ellipse(320, 228, 116, 118), l.Hair.Darker(0.1f));
                break;
            case HairStyle.Bob:
                c.Fill(c.NewPath().RoundRect(198, 150, 244, 250, 90), l.Hair.Darker(0.12f));
                break;
            case HairStyle.Curls:
                for (int i = 0; i < 9; i++)
                {
                    // Runs from 200 to 340 degrees, an arch over the crown because y points down;
                    // the middle curl, at 270, is centred on (320, 130).
                    float a = (200 + i * 17.5f) * MathF.PI / 180f;
                    c.Fill(c.NewPath().Circle(320 + 112 * MathF.Cos(a), 250 + 120 * MathF.Sin(a), 40), l.Hair.Darker(0.1f));
                }
                break;
        }
    }

    private static void Legs(Canvas c, Look l)
    {
        // A long skirt replaces the trousers entirely, hence the early return. Its shoes follow
        // the skirt so that they lie over the hem.
        if (l.LongSkirt)
        {
            var skirt = c.NewPath().MoveTo(226, 820).LineTo(414, 820).QuadTo(460, 1080, 478, 1290).QuadTo(320, 1320, 162, 1290).QuadTo(180, 1080, 226, 820).Close();
            c.Fill(skirt, new Linear(0, 820, 0, 1300, Stops.Of(l.Bottom, l.Bottom.Darker(0.15f))));
            Shade(c, skirt, 350, l.Bottom.Darker(0.5f), 0.35f);
            c.Fill(c.NewPath().RoundRect(214, 1290, 90, 76, 30), l.Shoes);
            c.Fill(c.NewPath().RoundRect(336, 1290, 90, 76, 30), l.Shoes);
            return;
        }
        var left = c.NewPath().RoundRect(238, 860, 74, 470, 30);
        var right = c.NewPath().RoundRect(328, 860, 74, 470, 30);
        // Filling both legs as one union lets them share a single gradient; only the right one is
        // then shaded, being further from the light.
        c.Union(new Linear(0, 860, 0, 1330, Stops.Of(l.Bottom, l.Bottom.Darker(0.2f))), 0f, left, right);
        Shade(c, right, 360, l.Bottom.Darker(0.5f), 0.3f);
        c.Fill(c.NewPath().RoundRect(218, 1310, 100, 64, 28), l.Shoes);
        c.Fill(c.NewPath().RoundRect(322, 1310, 100, 64, 28), l.Shoes);
        c.Fill(c.NewPath().RoundRect(232, 1316, 60, 14, 7), White.WithAlpha(0.15f));
        c.Fill(c.NewPath().RoundRect(336, 1316, 60, 14, 7), White.WithAlpha(0.15f));
    }

    private static void Body(Canvas c, Look l)
    {
        // The coat ends higher over a skirt, and in both cases below the top of the garment under
        // it (820 or 860), so the waist stays hidden. The coat's bottom curve dips 12 below hem at
        // the middle, half of the control point's 24.
        float hem = l.LongSkirt ? 860 : 930;
        var coat = c.NewPath().MoveTo(186, 470).CubicTo(190, 410, 230, 394, 280, 390).LineTo(360, 390).CubicTo(410, 394, 450, 410, 454, 470)
            .LineTo(440, 700).QuadTo(436, 760, 452, hem).QuadTo(320, hem + 24, 188, hem).QuadTo(204, 760, 200, 700).Close();
        c.Fill(coat, new Linear(0, 390, 0, hem, Stops.Of(l.Top.Lighter(0.06f), l.Top.Darker(0.08f))));
        Shade(c, coat, 350, l.Top.Darker(0.55f), 0.35f);
        // Opening of the coat showing what is worn under it.
        var under = c.NewPath().MoveTo(292, 392).LineTo(348, 392).LineTo(336, hem - 10).LineTo(304, hem - 10).Close();
        c.Fill(under, l.Under);
        c.Stroke(l.Top.Darker(0.25f), 5, (300, 396), (306, hem - 6));
        c.Stroke(l.Top.Darker(0.25f), 5, (340, 396), (334, hem - 6));
        for (int i = 0; i < 4; i++)
        {
            // Buttons sit at 480, 580, 680 and 780 whatever the hem, so a hem much above 800 would
            // leave the last one hanging.
            c.Fill(c.NewPath().Circle(290, 480 + i * 100, 8), l.Top.Darker(0.4f));
        }
        if (l.Tie)
        {
            c.Fill(c.NewPath().Polygon((312, 404), (328, 404), (336, 600), (320, 630), (304, 600)), Coral.Darker(0.25f));
            c.Fill(c.NewPath().Polygon((308, 394), (332, 394), (328, 414), (312, 414)), Coral.Darker(0.35f));
        }
        if (l.Pearls)
        {
            for (int i = 0; i <= 10; i++)
            {
                // Angles from 20 to 160 degrees trace the lower half of an ellipse, so the string
                // hangs: pearl 5, at 90 degrees, is the lowest, centred at y = 426.
                float a = (20 + i * 14) * MathF.PI / 180f;
                c.Fill(c.NewPath().Circle(320 + 40 * MathF.Cos(a), 392 + 34 * MathF.Sin(a), 6), Cream);
            }
        }
        if (l.Brooch)
        {
            c.Fill(c.NewPath().Circle(386, 470, 14), Brass);
            c.Fill(c.NewPath().Circle(386, 470, 7), Honey);
        }
        // Pockets.
        c.Stroke(l.Top.Darker(0.3f), 5, (214, 760), (276, 760));
        c.Stroke(l.Top.Darker(0.3f), 5, (364, 760), (426, 760));
    }

    private static void Arms(Canvas c, Look l, Pose pose)
    {
        // The left arm hangs in both poses; only the right one depends on the pose. For each arm
        // the shadow is painted before the sleeve and shifted 8 to 10 pixels towards the body, so
        // just its inner edge shows.
        var la = Draw2(c, (210, 440), (182, 660), (200, 850), 36, 30);
        // A soft shadow where the sleeves lie on the coat keeps the arms apart from the body.
        c.Union(new Solid(Night.WithAlpha(0.35f)), 7f, Draw2(c, (218, 444), (192, 660), (210, 850), 36, 30));
        c.Union(new Linear(0, 430, 0, 860, Stops.Of(l.Top.Lighter(0.02f), l.Top.Darker(0.12f))), 0f, la);
        c.Fill(c.NewPath().Ellipse(202, 872, 30, 34), l.Skin);
        // The cuff follows the hand to cover the place where the wrist meets the sleeve.
        c.Fill(c.NewPath().RoundRect(170, 826, 62, 22, 10), l.Top.Darker(0.3f));
        if (pose == Pose.Pointing)
        {
            // The right arm lifts out and up, the hand open towards what the line is about; it stays
            // inside the picture so a figure at the edge of a slot keeps its hand.
            var raised = Draw2(c, (430, 440), (520, 470), (580, 330), 36, 30);
            c.Union(new Solid(Night.WithAlpha(0.3f)), 7f, Draw2(c, (424, 450), (512, 482), (572, 342), 36, 30));
            c.Union(new Linear(400, 0, 600, 0, Stops.Of(l.Top.Darker(0.1f), l.Top.Darker(0.22f))), 0f, raised);
            c.Fill(c.NewPath().RoundRect(556, 334, 52, 22, 10), l.Top.Darker(0.35f));
            c.Fill(c.NewPath().Ellipse(584, 302, 28, 34), l.Skin.Darker(0.05f));
            // The finger's right edge, 618, is the figure's widest reach. It is 298 from the
            // centre, so Build times Height has to stay below about 1.07 for it to remain within
            // the 640 wide picture.
            c.Fill(c.NewPath().RoundRect(600, 246, 18, 52, 9), l.Skin.Darker(0.05f));
            return;
        }
        var ra = Draw2(c, (430, 440), (458, 660), (440, 850), 36, 30);
        c.Union(new Solid(Night.WithAlpha(0.35f)), 7f, Draw2(c, (422, 444), (448, 660), (430, 850), 36, 30));
        c.Union(new Linear(0, 430, 0, 860, Stops.Of(l.Top.Darker(0.12f), l.Top.Darker(0.25f))), 0f, ra);
        c.Fill(c.NewPath().Ellipse(438, 872, 30, 34), l.Skin.Darker(0.08f));
        c.Fill(c.NewPath().RoundRect(408, 826, 62, 22, 10), l.Top.Darker(0.35f));
    }

    /// <summary>
    /// Makes a bent limb of two capsules that meet at b with the same mean radius, so the joint has
    /// no step: 36 and 30 give 33 at the elbow. The shapes are returned unpainted for a union,
    /// which lets one outline serve as shadow or sleeve.
    /// </summary>
    private static Shape[] Draw2(Canvas c, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d, float r0, float r1) =>
        [c.NewPath().Capsule(a.X, a.Y, b.X, b.Y, r0, (r0 + r1) / 2), c.NewPath().Capsule(b.X, b.Y, d.X, d.Y, (r0 + r1) / 2, r1)];

    private static void Head(Canvas c, Look l, Face f)
    {
        c.Fill(c.NewPath().RoundRect(290, 330, 60, 80, 20), l.Skin.Darker(0.12f));
        // A null scarf draws nothing. It belongs to the head pass, so it grows with the head and
        // lies over the coat.
        if (l.Scarf is { } scarf)
        {
            c.Fill(c.NewPath().RoundRect(252, 372, 136, 56, 28), scarf);
            c.Fill(c.NewPath().Polygon((336, 410), (378, 410), (392, 560), (350, 566)), scarf.Darker(0.12f));
            c.Stroke(scarf.Darker(0.3f), 4, (352, 540), (388, 536));
        }
        // Ears come before the head, whose outline hides their inner halves.
        c.Fill(c.NewPath().Ellipse(222, 262, 18, 28), l.Skin.Darker(0.06f));
        c.Fill(c.NewPath().Ellipse(418, 262, 18, 28), l.Skin.Darker(0.1f));
        var head = c.NewPath().MoveTo(320, 132).CubicTo(382, 132, 420, 180, 420, 250).CubicTo(420, 320, 380, 372, 320, 372).CubicTo(260, 372, 220, 320, 220, 250).CubicTo(220, 180, 258, 132, 320, 132).Close();
        c.Fill(head, new Linear(0, 132, 0, 372, Stops.Of(l.Skin.Lighter(0.05f), l.Skin)));
        Shade(c, head, 372, l.Skin.Darker(0.4f), 0.25f);
        FaceFeatures(c, l, f);
        // Front hair goes over the finished face, and the glasses below go over both.
        FrontHair(c, l);
        if (l.Glasses)
        {
            // The Raster prefix is needed because plain Draw means this class's own method here.
            c.Stroke(Ink, 5, Raster.Draw.Arc(280, 262, 30, 26, 0, 360, 32));
            c.Stroke(Ink, 5, Raster.Draw.Arc(360, 262, 30, 26, 0, 360, 32));
            c.Stroke(Ink, 5, (308, 258), (332, 258));
            c.Fill(c.NewPath().Ellipse(270, 252, 8, 5), White.WithAlpha(0.5f));
            c.Fill(c.NewPath().Ellipse(350, 252, 8, 5), White.WithAlpha(0.5f));
        }
    }

    /// <summary>
    /// Eyes, brows and mouth are chosen by three separate switches. A Face without a case in one of
    /// them takes its default, the neutral drawing, so a new expression needs a look at all three.
    /// </summary>
    private static void FaceFeatures(Canvas c, Look l, Face f)
    {
        var ink = Ink;
        var lip = Coral.Darker(0.35f).Mix(l.Skin, 0.2f);
        c.Fill(c.NewPath().Circle(258, 305, 22), Coral.WithAlpha(f is Face.Smile or Face.Laugh ? 0.35f : 0.22f), 10);
        c.Fill(c.NewPath().Circle(382, 305, 22), Coral.WithAlpha(f is Face.Smile or Face.Laugh ? 0.35f : 0.22f), 10);
        if (l.Freckles)
        {
            foreach (var (x, y) in new[] { (250f, 290f), (262f, 298f), (246f, 302f), (390f, 290f), (378f, 298f), (394f, 302f) })
            {
                c.Fill(c.NewPath().Circle(x, y, 3.2f), l.Skin.Darker(0.35f));
            }
        }
        // Eyes.
        switch (f)
        {
            // The guard covers Smile only: with glasses it falls to the default open eyes, so that
            // the lenses do not frame closed arcs. Laugh closes the eyes either way.
            case Face.Smile when !l.Glasses:
            case Face.Laugh:
                c.Stroke(ink, 6, Raster.Draw.Arc(280, 268, 16, 12, 200, 340, 12));
                c.Stroke(ink, 6, Raster.Draw.Arc(360, 268, 16, 12, 200, 340, 12));
                break;
            case Face.Smug:
                Eye(c, 280, 264, 0.55f);
                Eye(c, 360, 264, 0.55f);
                break;
            case Face.Surprised:
                Eye(c, 280, 260, 1.2f);
                Eye(c, 360, 260, 1.2f);
                break;
            case Face.Angry:
                Eye(c, 280, 266, 0.7f);
                Eye(c, 360, 266, 0.7f);
                break;
            default:
                Eye(c, 280, 262, 1f);
                Eye(c, 360, 262, 1f);
                break;
        }
        // Brows.
        var brow = l.Grey ? l.Hair.Darker(0.35f) : l.Hair.Darker(0.1f);
        switch (f)
        {
            case Face.Stern:
                // Inner ends lie 10 lower than outer ones, which reads as a frown; Angry uses a
                // drop of 16 and a thicker line.
                c.Stroke(brow, 7, (258, 222), (302, 232));
                c.Stroke(brow, 7, (382, 222), (338, 232));
                break;
            case Face.Smug:
                c.Stroke(brow, 7, (258, 230), (302, 228));
                c.Stroke(brow, 7, Raster.Draw.Arc(360, 226, 24, 14, 200, 340, 10));
                break;
            case Face.Laugh:
            case Face.Smile:
                c.Stroke(brow, 7, Raster.Draw.Arc(280, 232, 24, 12, 205, 335, 10));
                c.Stroke(brow, 7, Raster.Draw.Arc(360, 232, 24, 12, 205, 335, 10));
                break;
            case Face.Worried:
                // Inner ends raised: the brows slope down towards the temples.
                c.Stroke(brow, 7, (258, 232), (302, 220));
                c.Stroke(brow, 7, (382, 232), (338, 220));
                break;
            case Face.Surprised:
                c.Stroke(brow, 7, Raster.Draw.Arc(280, 222, 24, 14, 200, 340, 10));
                c.Stroke(brow, 7, Raster.Draw.Arc(360, 222, 24, 14, 200, 340, 10));
                break;
            case Face.Angry:
                c.Stroke(brow, 8, (256, 224), (304, 240));
                c.Stroke(brow, 8, (384, 224), (336, 240));
                break;
            default:
                c.Stroke(brow, 7, (260, 228), (300, 226));
                c.Stroke(brow, 7, (340, 226), (380, 228));
                break;
        }
        // Nose.
        c.Stroke(l.Skin.Darker(0.3f), 5, Raster.Draw.Arc(320, 292, 10, 8, 20, 160, 8));
        if (l.Moustache)
        {
            // Two curves between the same end points form the moustache: at the middle they pass y
            // = 311 and 317, so it is 6 thick there and tapers to points.
            c.Fill(c.NewPath().MoveTo(284, 322).QuadTo(320, 300, 356, 322).QuadTo(320, 312, 284, 322).Close(), l.Hair.Darker(0.2f));
        }
        // Mouth.
        switch (f)
        {
            case Face.Laugh:
                // Tongue and teeth are painted over the dark opening, so they must follow it.
                var open = c.NewPath().MoveTo(292, 322).QuadTo(320, 326, 348, 322).QuadTo(346, 362, 320, 364).QuadTo(294, 362, 292, 322).Close();
                c.Fill(open, Coral.Darker(0.55f));
                c.Fill(c.NewPath().Ellipse(320, 352, 16, 8), Coral.Lighter(0.1f));
                c.Fill(c.NewPath().RoundRect(298, 322, 44, 8, 3), White);
                break;
            case Face.Smile:
                // Arcs through 90 degrees sag in the middle and make a smile; those of Stern and
                // Angry pass through 270 and turn the corners down.
                c.Stroke(lip, 6, Raster.Draw.Arc(320, 318, 26, 16, 20, 160, 14));
                break;
            case Face.Smug:
                c.Stroke(lip, 6, (298, 336), (326, 336));
                // Starts near the end of the straight line, at about (332, 336), and lifts one
                // corner to about (348, 324).
                c.Stroke(lip, 6, Raster.Draw.Arc(334, 326, 14, 10, 100, -10, 8));
                break;
            case Face.Stern:
                c.Stroke(lip, 6, Raster.Draw.Arc(320, 344, 20, 8, 200, 340, 10));
                break;
            case Face.Worried:
                // A small wavering mouth, turned down.
                c.Stroke(lip, 6, (300, 340), (310, 334), (320, 338), (330, 334), (340, 340));
                break;
            case Face.Surprised:
                c.Fill(c.NewPath().Ellipse(320, 342, 14, 18), Coral.Darker(0.55f));
                break;
            case Face.Angry:
                c.Stroke(lip, 7, Raster.Draw.Arc(320, 350, 24, 10, 200, 340, 10));
                break;
            default:
                c.Stroke(lip, 6, Raster.Draw.Arc(320, 326, 18, 8, 30, 150, 10));
                break;
        }
    }

    /// <summary>
    /// The open factor scales the height, with 1 as the normal eye: 0.55 gives a half height of
    /// 8.25, and 1.2 gives 18. Below 1 a lid line is added across the top, so narrowed eyes look
    /// lowered, not just small.
    /// </summary>
    private static void Eye(Canvas c, float x, float y, float open)
    {
        c.Fill(c.NewPath().Ellipse(x, y, 11, 15 * open), Ink);
        c.Fill(c.NewPath().Circle(x + 4, y - 5 * open, 4), White.WithAlpha(0.9f));
        if (open < 1f)
        {
            c.Stroke(Ink, 5, (x - 14, y - 15 * open + 2), (x + 14, y - 15 * open + 2));
        }
    }

    private static void FrontHair(Canvas c, Look l)
    {
        // One gradient in fixed coordinates serves several styles, light at the crown and plain
        // hair colour from y = 300 down.
        var hair = new Linear(0, 120, 0, 300, Stops.Of(l.Hair.Lighter(0.1f), l.Hair));
        switch (l.Style)
        {
            case HairStyle.Bun:
                c.Fill(c.NewPath().MoveTo(216, 250).CubicTo(210, 150, 290, 118, 330, 124).CubicTo(400, 128, 432, 190, 424, 250)
                    .QuadTo(400, 180, 330, 176).QuadTo(260, 180, 216, 250).Close(), hair);
                c.Stroke(l.Hair.Darker(0.2f), 4, Raster.Draw.Arc(320, 200, 70, 60, 200, 300, 14));
                break;
            case HairStyle.Bob:
                c.Fill(c.NewPath().MoveTo(206, 330).CubicTo(190, 170, 260, 120, 320, 122).CubicTo(380, 120, 450, 170, 434, 330)
                    .LineTo(412, 330).QuadTo(420, 230, 400, 206).LineTo(240, 206).QuadTo(220, 230, 228, 330).Close(), hair);
                c.Fill(c.NewPath().MoveTo(240, 206).QuadTo(320, 230, 400, 206).LineTo(400, 196).LineTo(240, 196).Close(), l.Hair);
                break;
            case HairStyle.Curls:
                for (int i = 0; i < 9; i++)
                {
                    float a = (195 + i * 19) * MathF.PI / 180f;
                    // Nine curls from 195 to 347 degrees frame the forehead, with alternate shades
                    // keeping overlapping ones distinct.
                    c.Fill(c.NewPath().Circle(320 + 92 * MathF.Cos(a), 238 + 98 * MathF.Sin(a), 34), i % 2 == 0 ? l.Hair : l.Hair.Lighter(0.08f));
                }
                break;
            case HairStyle.Slick:
                c.Fill(c.NewPath().MoveTo(218, 250).CubicTo(206, 150, 280, 116, 336, 120).CubicTo(404, 124, 434, 180, 422, 250)
                    .QuadTo(410, 190, 360, 178).QuadTo(300, 170, 240, 200).QuadTo(224, 220, 218, 250).Close(), hair);
                c.Stroke(l.Hair.Lighter(0.25f), 4, (260, 170), (330, 146), (390, 160));
                break;
        }
        // Both the flag and a colour are required; with either missing, no cap is drawn. The cap
        // follows the hair to cover the crown, and its band hides the cap's lower edge at 214.
        if (l.Beanie && l.BeanieColour is { } b)
        {
            var cap = c.NewPath().MoveTo(212, 214).CubicTo(214, 110, 280, 80, 320, 80).CubicTo(360, 80, 426, 110, 428, 214).Close();
            c.Fill(cap, new Linear(0, 80, 0, 214, Stops.Of(b.Lighter(0.1f), b)));
            c.Fill(c.NewPath().RoundRect(204, 186, 232, 44, 20), b.Darker(0.15f));
            for (int k = 0; k < 9; k++)
            {
                // Ribs stand 25 apart from x = 222 to 422, inside the band's 204 to 436.
                c.Stroke(b.Darker(0.3f), 3, (222 + k * 25, 192), (222 + k * 25, 224));
            }
        }
    }
}

using ArtGen.Raster;
using static ArtGen.Art.Palette;
using static ArtGen.Art.Scenes.Scenery;

namespace ArtGen.Art.Scenes;

/// <summary>Out at sea: the deck of Jules's father's boat on a fair morning, and the storm of the great tide.</summary>
public static class OpenSea
{
    /// <summary>A grey-green swell under a high, pale sky, seen over the bow; Brumeval's light far behind.</summary>
    public static void BoatDeck(Canvas c)
    {
        var rng = new Rng(121u);
        const float horizon = 980f;
        Sky(c, 0, horizon, new Stops((0f, Sea.Lighter(0.25f)), (0.55f, Teal.Lighter(0.55f)), (1f, Cream.Mix(Teal, 0.2f))));
        var body = Cream.WithAlpha(0.75f);
        var rim = White.WithAlpha(0.85f);
        Cloud(c, rng, -60, 220, 560, 80, body, rim, 14);
        Cloud(c, rng, 560, 380, 620, 60, body, rim, 12);
        Cloud(c, rng, 160, 640, 480, 40, body, rim, 10);
        c.Glow(260, 300, 380, Honey, 0.25f);
        // The far coast with a small white lighthouse.
        Ridge(c, rng, horizon - 14, 16, horizon + 2, new Solid(Teal.Darker(0.25f).Mix(Stone, 0.4f)), 2f);
        c.Fill(c.NewPath().Polygon((176, horizon - 20), (190, horizon - 20), (186, horizon - 80), (180, horizon - 80)), Cream);
        c.Fill(c.NewPath().Rect(177, horizon - 58, 12, 8), Coral);
        c.Fill(c.NewPath().Rect(0, horizon, c.W, c.H - horizon), new Linear(0, horizon, 0, c.H, new Stops((0f, Teal.Lighter(0.2f)), (0.4f, Teal.Darker(0.15f)), (1f, Sea.Darker(0.3f)))));
        Glints(c, rng, 260, horizon + 6, 1500, 80, White, 160);
        Waves(c, rng, horizon + 10, c.H, Cream, 170);
        // The bow: a wide wooden deck rising towards the stem, a coil of rope and the rail.
        var deck = c.NewPath().MoveTo(-10, 1920).LineTo(-10, 1520).QuadTo(420, 1330, 540, 1180).QuadTo(660, 1330, 1090, 1520).LineTo(1090, 1920).Close();
        c.Fill(deck, new Linear(0, 1180, 0, 1920, Stops.Of(Wood.Lighter(0.1f), Wood.Darker(0.35f))));
        for (int k = 0; k < 9; k++)
        {
            float x = 60 + k * 120;
            c.Stroke(DarkWood.WithAlpha(0.55f), 4, (540 + (x - 540) * 0.12f, 1230), (x, 1920));
        }
        var rail = c.NewPath().MoveTo(-10, 1500).QuadTo(420, 1310, 540, 1160).QuadTo(660, 1310, 1090, 1500).LineTo(1090, 1470).QuadTo(660, 1280, 540, 1130).QuadTo(420, 1280, -10, 1470).Close();
        c.Fill(rail, Cream.Darker(0.2f));
        c.Fill(c.NewPath().Ellipse(790, 1700, 150, 56), DarkWood.WithAlpha(0.4f), 8);
        for (int r = 0; r < 4; r++)
        {
            c.Stroke(Honey.Mix(Wood, 0.5f), 12, Raster.Draw.Arc(790, 1680 - r * 12, 130 - r * 22, 46 - r * 7, 0, 360, 40));
        }
        c.Fill(c.NewPath().RoundRect(180, 1560, 120, 90, 16), Coral.Darker(0.2f));
        c.Fill(c.NewPath().RoundRect(196, 1540, 88, 30, 10), Coral.Darker(0.35f));
        Vignette(c, 0.3f);
    }

    /// <summary>Night of the great tide: black water piled into crests, lightning, rain driven sideways.</summary>
    public static void Storm(Canvas c)
    {
        var rng = new Rng(133u);
        Sky(c, 0, 1100, new Stops((0f, Palette.Night.Darker(0.4f)), (0.5f, Navy.Darker(0.2f)), (1f, Indigo.Darker(0.25f))));
        var body = Navy.Darker(0.2f).WithAlpha(0.95f);
        var rim = Indigo.WithAlpha(0.9f);
        Cloud(c, rng, -120, 80, 800, 170, body, rim, 18);
        Cloud(c, rng, 360, 300, 860, 140, body, rim, 16);
        Cloud(c, rng, -80, 560, 700, 110, body, rim, 14);
        // A fork of lightning lights the underside of the clouds.
        c.Glow(760, 380, 420, Indigo.Lighter(0.6f), 0.5f);
        c.Stroke(Cream, 6, (800, 330), (760, 470), (800, 520), (730, 700), (770, 740), (700, 930));
        c.Stroke(Cream.WithAlpha(0.5f), 3, (760, 470), (700, 560));
        WaterMass(c, rng, 1000, Navy, 0.2f);
        WaterMass(c, rng, 1230, Sea.Darker(0.35f), 0.35f);
        WaterMass(c, rng, 1520, Sea.Darker(0.5f), 0.5f);
        Waves(c, rng, 1000, c.H, Indigo.Lighter(0.45f), 200);
        Rain(c, rng, 1100, Indigo.Lighter(0.6f), 0.45f);
        c.Fill(c.NewPath().Rect(0, 0, c.W, c.H), Palette.Night.WithAlpha(0.1f));
        Vignette(c, 0.6f);
    }

    /// <summary>A half-height close-up of a breaking crest, for split runs in the storm.</summary>
    public static void PanelStorm(Canvas c)
    {
        var rng = new Rng(141u);
        Sky(c, 0, c.H, new Stops((0f, Palette.Night.Darker(0.3f)), (1f, Indigo.Darker(0.3f))));
        c.Glow(300, 160, 300, Indigo.Lighter(0.5f), 0.35f);
        WaterMass(c, rng, 430, Navy, 0.25f);
        WaterMass(c, rng, 640, Sea.Darker(0.45f), 0.45f);
        Waves(c, rng, 430, c.H, Indigo.Lighter(0.45f), 120);
        Rain(c, rng, 600, Indigo.Lighter(0.6f), 0.45f);
        c.Fill(c.NewPath().Rect(0, 0, c.W, 10), Palette.Night);
        c.Fill(c.NewPath().Rect(0, c.H - 10, c.W, 10), Palette.Night);
        Vignette(c, 0.5f);
    }

    // A band of heaving water whose crests curl and throw spray.
    private static void WaterMass(Canvas c, Rng rng, float top, Rgba colour, float shade)
    {
        var p = c.NewPath().MoveTo(-20, c.H + 10).LineTo(-20, top);
        float x = -20;
        while (x < c.W + 20)
        {
            float w = rng.Range(160, 300), h = rng.Range(60, 150);
            p.QuadTo(x + w * 0.55f, top - h, x + w * 0.7f, top - h * 0.7f).QuadTo(x + w * 0.85f, top + 20, x + w, top);
            c.Fill(c.NewPath().Ellipse(x + w * 0.62f, top - h * 0.72f, w * 0.16f, h * 0.12f), Cream.WithAlpha(0.35f), 10);
            x += w;
        }
        p.LineTo(c.W + 20, c.H + 10).Close();
        c.Fill(p, new Linear(0, top - 150, 0, top + 400, Stops.Of(colour.Lighter(0.1f), colour.Darker(shade))));
    }
}

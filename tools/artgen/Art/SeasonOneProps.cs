using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art;

/// <summary>Objects season one's panels need beyond the props every episode shares.</summary>
public static class SeasonOneProps
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("prop/lamp_glow", 320, 320, LampGlow);
    }

    // The lighthouse lamp seen from far below: only a soft halo, so it can be set over the
    // lantern of a drawn tower and faded in and out.
    private static void LampGlow(Canvas c)
    {
        c.Glow(160, 160, 158, Amber, 0.75f);
        c.Glow(160, 160, 80, Honey, 0.9f);
        c.Fill(c.NewPath().Ellipse(160, 160, 34, 22), Cream, 6);
    }
}

using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art.People;

/// <summary>The four people of the series, two faces each.</summary>
public static class Cast
{
    // Odile, the lighthouse keeper: silver bun, navy cardigan, red scarf, the brass brooch of the keepers.
    public static readonly Look Odile = new(Rgba.Hex("f0c6a6"), Rgba.Hex("dcd8e4"), HairStyle.Bun, Rgba.Hex("2f5d73"), Cream, Rgba.Hex("5a3f73"), DarkWood,
        Height: 0.93f, Build: 1.05f, LongSkirt: true, Scarf: Rgba.Hex("c8464a"), Brooch: true, Grey: true);

    // Jules, fisherman's son: oilskin jacket, mustard beanie over dark curls, freckles.
    public static readonly Look Jules = new(Rgba.Hex("c98b62"), Rgba.Hex("3b2a20"), HairStyle.Curls, Rgba.Hex("f0c04a"), Teal, Rgba.Hex("2f3a5a"), DarkWood,
        Beanie: true, BeanieColour: Rgba.Hex("d0703c"), Freckles: true);

    // Iris, the librarian: black bob, round glasses, burgundy cardigan, pearls.
    public static readonly Look Iris = new(Rgba.Hex("e3b18e"), Rgba.Hex("1f1a24"), HairStyle.Bob, Rgba.Hex("8a3048"), Cream, Rgba.Hex("5c5a6a"), Ink,
        Height: 0.97f, Build: 0.95f, LongSkirt: true, Glasses: true, Pearls: true);

    // Varin, the property man: grey suit, red tie, slicked hair and a thin moustache.
    public static readonly Look Varin = new(Rgba.Hex("eac0a0"), Rgba.Hex("6b5a50"), HairStyle.Slick, Rgba.Hex("5c6270"), White, Rgba.Hex("4a4f5c"), Ink,
        Height: 1.03f, Build: 0.96f, Tie: true, Moustache: true);

    public static IEnumerable<ArtItem> All()
    {
        yield return Item("odile_neutral", Odile, Face.Neutral);
        yield return Item("odile_smile", Odile, Face.Smile);
        yield return Item("jules_neutral", Jules, Face.Neutral);
        yield return Item("jules_laugh", Jules, Face.Laugh);
        yield return Item("iris_neutral", Iris, Face.Stern);
        yield return Item("iris_smile", Iris, Face.Smile);
        yield return Item("varin_neutral", Varin, Face.Neutral);
        yield return Item("varin_smug", Varin, Face.Smug);
    }

    private static ArtItem Item(string name, Look look, Face face) => new("char/" + name, Figure.W, Figure.H, c => Figure.Draw(c, look, face));
}

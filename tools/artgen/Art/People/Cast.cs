using ArtGen.Raster;
using static ArtGen.Art.Palette;

namespace ArtGen.Art.People;

/// <summary>The four people of the series, each with several faces and two poses.</summary>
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
        // Four faces standing, and two with an arm raised, for lines that point or call out.
        foreach (var (who, look, faces) in new (string, Look, (string, Face)[])[]
        {
            ("odile", Odile, [("neutral", Face.Neutral), ("smile", Face.Smile), ("worried", Face.Worried), ("surprised", Face.Surprised)]),
            ("jules", Jules, [("neutral", Face.Neutral), ("laugh", Face.Laugh), ("smile", Face.Smile), ("worried", Face.Worried), ("surprised", Face.Surprised)]),
            ("iris", Iris, [("neutral", Face.Stern), ("smile", Face.Smile), ("worried", Face.Worried), ("surprised", Face.Surprised)]),
            ("varin", Varin, [("neutral", Face.Neutral), ("smug", Face.Smug), ("angry", Face.Angry), ("surprised", Face.Surprised)]),
        })
        {
            foreach (var (name, face) in faces)
            {
                yield return Item($"{who}_{name}", look, face, Pose.Standing);
            }
        }

        yield return Item("odile_point", Odile, Face.Neutral, Pose.Pointing);
        yield return Item("odile_point_smile", Odile, Face.Smile, Pose.Pointing);
        yield return Item("jules_point", Jules, Face.Surprised, Pose.Pointing);
        yield return Item("jules_point_smile", Jules, Face.Laugh, Pose.Pointing);
        yield return Item("iris_point", Iris, Face.Neutral, Pose.Pointing);
        yield return Item("iris_point_smile", Iris, Face.Smile, Pose.Pointing);
        yield return Item("varin_point", Varin, Face.Angry, Pose.Pointing);
        yield return Item("varin_point_smile", Varin, Face.Smug, Pose.Pointing);
    }

    private static ArtItem Item(string name, Look look, Face face, Pose pose) => new("char/" + name, Figure.W, Figure.H, c => Figure.Draw(c, look, face, pose));
}

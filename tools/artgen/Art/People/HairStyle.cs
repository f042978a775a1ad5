/*
 * Names the hair shapes a Look picks from through its Style.
 */
namespace ArtGen.Art.People;

public enum HairStyle
{
    Bun,
    Curls,
    Bob,
    Slick,
}

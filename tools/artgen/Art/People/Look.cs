using ArtGen.Raster;

namespace ArtGen.Art.People;

/// <summary>What makes one member of the cast recognisable: colours, hair, clothes and build.</summary>
public sealed record Look(
    Rgba Skin,
    Rgba Hair,
    HairStyle Style,
    Rgba Top,
    Rgba Under,
    Rgba Bottom,
    Rgba Shoes,
    float Height = 1f,
    float Build = 1f,
    bool LongSkirt = false,
    bool Beanie = false,
    Rgba? BeanieColour = null,
    bool Glasses = false,
    Rgba? Scarf = null,
    bool Tie = false,
    bool Moustache = false,
    bool Freckles = false,
    bool Pearls = false,
    bool Brooch = false,
    bool Grey = false);

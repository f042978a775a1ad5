/*
 * Chains the art classes' lists into one lazy sequence; a new list must be added here to be
 * included.
 */
namespace ArtGen.Art;

/// <summary>Every picture the generator draws.</summary>
public static class Catalogue
{
    public static IEnumerable<ArtItem> All() => UiArt.All().Concat(PlayerArt.All()).Concat(Icons.All()).Concat(Backgrounds.All()).Concat(People.Cast.All()).Concat(Props.All()).Concat(SeasonOneProps.All()).Concat(SeasonTwoProps.All()).Concat(Covers.All()).Concat(ShellArt.All());
}

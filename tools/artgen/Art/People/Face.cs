namespace ArtGen.Art.People;

/// <summary>The expressions a figure can wear; swapping pictures between them animates a line.</summary>
public enum Face
{
    Neutral,
    Smile,
    Laugh,
    Stern,
    Smug,
    Worried,
    Surprised,
    Angry,
}

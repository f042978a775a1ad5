namespace ArtGen.Art.People;

/// <summary>How a figure holds its arms: at rest, or one arm raised to point or to call out.</summary>
public enum Pose
{
    Standing,
    Pointing,
}

namespace Storyloom.Engine.Routines;

/// <summary>Resume after the current frame has been drawn.</summary>
public sealed class EndOfFrame
{
    internal static readonly EndOfFrame Instance = new();

    private EndOfFrame()
    {
    }
}

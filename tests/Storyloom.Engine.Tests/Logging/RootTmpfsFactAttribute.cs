namespace Storyloom.Engine.Tests.Logging;

/// <summary>A fact that needs a small tmpfs: skipped, with the reason, where this process cannot mount one.</summary>
public sealed class RootTmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Possible = new(SmallTmpfs.CanMount);

    public RootTmpfsFactAttribute()
    {
        if (!Possible.Value)
        {
            Skip = "mounting a tmpfs needs root on Linux with the right to mount";
        }
    }
}

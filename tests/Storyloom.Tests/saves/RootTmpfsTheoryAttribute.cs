using Storyloom.Engine.Tests.Logging;

namespace Storyloom.Tests.Saves;

/// <summary>A theory that needs a small tmpfs: skipped, with the reason, where this process cannot mount one.</summary>
public sealed class RootTmpfsTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> Possible = new(SmallTmpfs.CanMount);

    public RootTmpfsTheoryAttribute()
    {
        if (!Possible.Value)
        {
            Skip = "mounting a tmpfs needs root on Linux with the right to mount";
        }
    }
}

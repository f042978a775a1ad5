namespace Storyloom.Tests.Saves;

/// <summary>A fact about Unix file modes: skipped, with the reason, on Windows, whose per-user folder does that job.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes: Windows keeps the data folder to its user through the per-user application data folder";
        }
    }
}

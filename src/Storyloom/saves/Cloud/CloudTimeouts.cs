namespace Storyloom.Saves.Cloud;

/// <summary>How long each request may take before it ends as a transport failure.</summary>
public sealed record CloudTimeouts(TimeSpan Upload, TimeSpan Download, TimeSpan Delete, TimeSpan List, TimeSpan Timestamp)
{
    public static CloudTimeouts Default { get; } = new(
        TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15));
}

namespace Storyloom.Saves.Cloud;

/// <summary>The times the cloud exchanges: whole seconds since 1970-01-01 00:00 UTC.</summary>
public static class CloudFileTime
{
    /// <summary>A file's last modification time to the nearest second; 0 when there is no such file.</summary>
    public static long Of(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists)
        {
            return 0;
        }

        var seconds = (info.LastWriteTimeUtc - DateTime.UnixEpoch).TotalSeconds;
        return (long)Math.Round(seconds, MidpointRounding.AwayFromZero);
    }

    public static DateTime ToDateTime(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);
}

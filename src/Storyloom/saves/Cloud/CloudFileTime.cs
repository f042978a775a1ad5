using System.Globalization;

namespace Storyloom.Saves.Cloud;

/// <summary>The times the cloud exchanges: whole seconds since 1970-01-01 00:00 UTC.</summary>
public static class CloudFileTime
{
    // The whole seconds a DateTime can hold: a server's time outside them cannot be shown.
    private static readonly long FirstSecond = (DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
    private static readonly long LastSecond = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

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

    /// <summary>A timestamp answer: an empty one is the epoch; false when it is not a number of seconds a date can hold.</summary>
    public static bool TryParse(string text, out DateTime time)
    {
        time = default;
        if (text.Length == 0)
        {
            time = DateTime.UnixEpoch;
            return true;
        }

        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds) || seconds < FirstSecond || seconds > LastSecond)
        {
            return false;
        }

        time = ToDateTime(seconds);
        return true;
    }
}

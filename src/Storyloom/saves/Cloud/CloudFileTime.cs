using System.Globalization;

namespace Storyloom.Saves.Cloud;

/// <summary>The times the cloud exchanges: whole seconds since 1970-01-01 00:00 UTC.</summary>
public static class CloudFileTime
{
    // The ticks from the epoch a DateTime can hold: a server's time outside them cannot be shown.
    private static readonly long FirstTick = DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks;
    private static readonly long LastTick = DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks;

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

    /// <summary>
    /// A timestamp answer, a decimal number of seconds ("1700000000" or "1700000000.5"): an empty one
    /// is the epoch; false when it is not such a number or not one a date can hold. A fraction is kept
    /// to the tick.
    /// </summary>
    public static bool TryParse(string text, out DateTime time)
    {
        time = default;
        if (text.Length == 0)
        {
            time = DateTime.UnixEpoch;
            return true;
        }

        // The seconds are checked before they are turned into ticks, which could overflow a decimal.
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            || Math.Abs(seconds) > 1e12m)
        {
            return false;
        }

        var ticks = decimal.Round(seconds * TimeSpan.TicksPerSecond, MidpointRounding.AwayFromZero);
        if (ticks < FirstTick || ticks > LastTick)
        {
            return false;
        }

        time = DateTime.UnixEpoch.AddTicks((long)ticks);
        return true;
    }
}

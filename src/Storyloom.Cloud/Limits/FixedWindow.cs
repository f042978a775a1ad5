namespace Storyloom.Cloud.Limits;

/// <summary>The arithmetic of fixed windows counted from 1970: window n covers [n x length, (n + 1) x length) seconds.</summary>
internal static class FixedWindow
{
    /// <summary>Whole seconds from <paramref name="now"/> to the end of the window, at least 1.</summary>
    public static int RetryAfter(long window, int length, double now) => Math.Max(1, (int)Math.Ceiling((window + 1) * length - now));
}

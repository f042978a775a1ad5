/*
 * Pins the range of timestamps CloudFileTime.TryParse accepts: whole Unix seconds from the first
 * second of year 1 to the last of year 9999.
 */
using Storyloom.Saves.Cloud;

namespace Storyloom.Cloud.Tests;

public sealed class CloudFileTimeTests
{
    [Theory]
    [InlineData("", "1970-01-01T00:00:00")]
    [InlineData("0", "1970-01-01T00:00:00")]
    [InlineData("1700000000", "2023-11-14T22:13:20")]
    [InlineData("-62135596800", "0001-01-01T00:00:00")]
    [InlineData("253402300799", "9999-12-31T23:59:59")]
    public void A_timestamp_answer_within_the_dates_reads_as_its_time(string text, string expected)
    {
        Assert.True(CloudFileTime.TryParse(text, out var time));
        Assert.Equal(expected, time.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The first two values lie one second outside either end of that range; the others are not
    /// whole numbers.
    /// </summary>
    [Theory]
    [InlineData("-62135596801")]
    [InlineData("253402300800")]
    [InlineData("12.5")]
    [InlineData("soon")]
    public void A_timestamp_answer_no_date_can_hold_is_refused(string text) => Assert.False(CloudFileTime.TryParse(text, out _));
}

/*
 * Checks which timestamp texts CloudFileTime.TryParse takes: Unix seconds with an optional
 * fraction after a dot must give a UTC time, while text in another notation or beyond the years 1
 * to 9999 must be refused.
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
    [InlineData("1700000000.5", "2023-11-14T22:13:20.5000000")]
    [InlineData("1700000000.25", "2023-11-14T22:13:20.2500000")]
    [InlineData("-0.5", "1969-12-31T23:59:59.5000000")]
    public void A_timestamp_answer_within_the_dates_reads_as_its_time(string text, string expected)
    {
        Assert.True(CloudFileTime.TryParse(text, out var time));
        // A dot in the expected text picks the format with seven fraction digits, so only those
        // rows compare parts of a second.
        Assert.Equal(expected, time.ToString(expected.Contains('.', StringComparison.Ordinal) ? "yyyy-MM-ddTHH:mm:ss.fffffff" : "s", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// The first two rows lie one second outside the limits accepted above.
    /// </summary>
    [Theory]
    [InlineData("-62135596801")]
    [InlineData("253402300800")]
    [InlineData("1e9")]
    [InlineData("1,5")]
    [InlineData("99999999999999999999999999")]
    [InlineData("soon")]
    public void A_timestamp_answer_no_date_can_hold_is_refused(string text) => Assert.False(CloudFileTime.TryParse(text, out _));
}

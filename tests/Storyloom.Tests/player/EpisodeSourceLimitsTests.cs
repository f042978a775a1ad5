/*
 * Checks that LoadFileStatistics answers null and logs a single error when a statistics file holds
 * more than may be read, both for a file whose length shows it and for a device that never ends.
 */
using Storyloom.Engine.Logging;
using Storyloom.Player;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class EpisodeSourceLimitsTests
{
    [Fact]
    public void A_statistics_file_larger_than_the_limit_is_refused_with_an_error_naming_it()
    {
        var file = Path.GetTempFileName();
        try
        {
            using (var stream = File.OpenWrite(file))
            {
                // Setting the length makes the file one byte longer than the limit without
                // building 8 MB of content.
                stream.SetLength(EpisodeSource.MaxStatisticsFileBytes + 1L);
            }

            using var capture = LogCapture.Begin();

            Assert.Null(new EpisodeSource(statisticsFile: file).LoadFileStatistics());

            Assert.Contains("larger than 8 MB", Assert.Single(capture.Messages(LogLevel.Error)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_endless_device_given_as_a_statistics_file_is_refused_instead_of_filling_the_memory()
    {
        // Where there is no such device, as on Windows, the test returns without checking
        // anything.
        if (!File.Exists("/dev/zero"))
        {
            return;
        }

        using var capture = LogCapture.Begin();

        Assert.Null(new EpisodeSource(statisticsFile: "/dev/zero").LoadFileStatistics());

        Assert.Contains("the most that is read", Assert.Single(capture.Messages(LogLevel.Error)));
    }
}

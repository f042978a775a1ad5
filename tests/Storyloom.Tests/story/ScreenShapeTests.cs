using static Storyloom.Variables;

namespace Storyloom.Tests.Story;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(1080, 1920, aspectRatio.Regular)] // about 1.78, the usual phone
    [InlineData(1000, 1701, aspectRatio.Regular)] // just above 1.7
    [InlineData(1000, 1799, aspectRatio.Regular)] // just below 1.8
    [InlineData(1000, 1800, aspectRatio.Tall)] // exactly 1.8
    [InlineData(1080, 2160, aspectRatio.Tall)] // exactly 2
    [InlineData(1080, 2400, aspectRatio.Tall)]
    [InlineData(1536, 2048, aspectRatio.iPad)] // about 1.33
    [InlineData(1000, 1201, aspectRatio.iPad)] // just above 1.2
    [InlineData(1000, 1499, aspectRatio.iPad)] // just below 1.5
    [InlineData(1000, 1200, aspectRatio.Regular)] // exactly 1.2
    [InlineData(1000, 1500, aspectRatio.Regular)] // exactly 1.5
    [InlineData(1000, 1600, aspectRatio.Regular)] // between the tablet and phone bands
    [InlineData(1000, 1700, aspectRatio.Regular)] // exactly 1.7
    [InlineData(1920, 1080, aspectRatio.Regular)] // landscape
    [InlineData(1000, 1000, aspectRatio.Regular)]
    public void A_screen_is_classified_by_its_height_to_width_ratio(int width, int height, aspectRatio expected)
    {
        Assert.Equal(expected, GetAspectRatio(width, height));
    }
}

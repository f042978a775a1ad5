namespace Storyloom.Desktop.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("storyloom-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_screenshot_of_the_showcase_is_the_window_size_and_drawn()
    {
        var file = Path.Combine(_folder, "showcase.png");

        var (exit, output, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--frames", "30", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        Assert.Equal(file, output.Trim());
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Drawn, not blank: many distinct colours, and the cream card under the title.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 7)
        {
            for (var x = 0; x < image.Width; x += 7)
            {
                colours.Add(StoryloomProcess.Pixel(image, x, y));
            }
        }

        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame looks blank");
        Assert.Equal((250, 246, 236), StoryloomProcess.Pixel(image, 270, 130));
    }

    [DisplayFact]
    public void A_landscape_window_draws_a_portrait_area_between_bars()
    {
        var file = Path.Combine(_folder, "wide.png");

        var (exit, _, error) = StoryloomProcess.Run(Timeout, "screenshot", "--out", file, "--size", "800x450", "--frames", "5", "--scene", "100", "--data-dir", _folder);

        Assert.True(exit == 0, $"exit {exit}: {error}");
        var image = StoryloomProcess.ReadPng(file);
        Assert.Equal((800, 450), (image.Width, image.Height));
        var bar = StoryloomProcess.Pixel(image, 20, 225);
        Assert.Equal(bar, StoryloomProcess.Pixel(image, 780, 225));
        Assert.NotEqual(bar, StoryloomProcess.Pixel(image, 400, 40));
    }
}

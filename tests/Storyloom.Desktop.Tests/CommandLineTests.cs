/*
 * Checks how the command line turns down bad window options, and how `Letterbox.Fit` places the
 * portrait area in a window. The option tests run `StoryloomCli.Run` in this process and read the
 * usage error from a string writer, so they need no display.
 */
using Storyloom.Desktop.Cli;
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The size `10x10` is well formed but still refused, with the same message as a size that is
    /// no size at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "screenshot", "--out", "shot.jpg" }, "--out must name a .png file")]
    [InlineData(new[] { "screenshot", "--out", "shot.png", "--size", "big" }, "--size takes WIDTHxHEIGHT")]
    [InlineData(new[] { "screenshot", "--out", "shot.png", "--frames", "0" }, "--frames takes at least 1")]
    [InlineData(new[] { "showcase", "--size", "10x10" }, "--size takes WIDTHxHEIGHT")]
    [InlineData(new[] { "--scene-arg", "novalue", "--frames", "1" }, "--scene-arg takes KEY=VALUE")]
    public void A_malformed_window_option_is_a_usage_error_before_any_window_opens(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exit = StoryloomCli.Run(args, output, error);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_number_names_the_scenes_there_are()
    {
        var error = new StringWriter();

        // A temporary data folder keeps the run away from the default one.
        var data = Directory.CreateTempSubdirectory("storyloom-cli-").FullName;
        var exit = StoryloomCli.Run(["--scene", "42", "--frames", "1", "--data-dir", data], new StringWriter(), error);
        Directory.Delete(data, recursive: true);

        Assert.Equal(ExitCodes.Usage, exit);
        Assert.Contains("there is no scene 42 (scenes: 0 start-up, 1 lobby, 2 episode, 100 showcase, 101 save browser)", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A window taller than wide is used whole, as 1080x1081 shows. Otherwise the strip keeps the
    /// full height at 9:16 and is centred: 1080x1080 gives 607.5, rounded to 608, and (1080 - 608)
    /// / 2 = 236. For 800x450 the width is 253 and the margin 273.5 is cut to 273.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1080, 236, 0, 608, 1080)]
    [InlineData(1080, 1081, 0, 0, 1080, 1081)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(800, 450, 273, 0, 253, 450)]
    public void The_portrait_part_is_the_whole_portrait_window_or_a_centred_portrait_strip(int w, int h, int x, int y, int areaW, int areaH)
    {
        Assert.Equal((x, y, areaW, areaH), Letterbox.Fit(w, h));
    }
}

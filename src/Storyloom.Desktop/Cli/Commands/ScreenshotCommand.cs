using System.CommandLine;
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Cli.Commands;

/// <summary>`storyloom screenshot --out FILE.png`: runs the window for some frames and writes the last one as a PNG.</summary>
internal static class ScreenshotCommand
{
    public static Command Create(GlobalOptions globals)
    {
        var arguments = new WindowArguments();
        var output = new Option<FileInfo>("--out")
        {
            Description = "The PNG file to write",
            HelpName = "FILE.png",
            Required = true,
        };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to run before the shot",
            HelpName = "N",
            DefaultValueFactory = _ => 120,
        };
        var command = new Command("screenshot", "Run the app in the window for some frames and write the last frame to a PNG");
        command.Options.Add(output);
        command.Options.Add(frames);
        arguments.AddTo(command, withFrames: false);
        command.SetAction(result =>
        {
            var error = result.InvocationConfiguration.Error;
            var file = result.GetValue(output)!;
            if (!file.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error.WriteLine($"error: --out must name a .png file (got '{file.Name}')");
                return StoryloomCli.ExitUsage;
            }

            var count = result.GetValue(frames);
            if (count < 1)
            {
                error.WriteLine("error: --frames takes at least 1");
                return StoryloomCli.ExitUsage;
            }

            var (options, problem) = arguments.Read(result, globals.Settings(result), frames: count);
            if (options is null)
            {
                error.WriteLine("error: " + problem);
                return StoryloomCli.ExitUsage;
            }

            var status = WindowHost.Run(options with { ScreenshotPath = file.FullName }, error);
            if (status == WindowHost.ExitOk)
            {
                result.InvocationConfiguration.Output.WriteLine(file.FullName);
            }

            return status;
        });
        return command;
    }
}

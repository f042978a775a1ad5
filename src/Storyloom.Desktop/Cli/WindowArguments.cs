using System.CommandLine;
using System.Globalization;
using Storyloom.Desktop.Window;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli;

/// <summary>The options of the commands that open the window: size, scene, scene arguments and frames.</summary>
internal sealed class WindowArguments
{
    public Option<string> Size { get; } = new("--size")
    {
        Description = "Window size in pixels, WIDTHxHEIGHT",
        HelpName = "WxH",
        DefaultValueFactory = _ => "540x960",
    };

    public Option<int?> Scene { get; } = new("--scene")
    {
        Description = "The scene to open, by number (default: the app's first scene, or the showcase)",
        HelpName = "N",
    };

    public Option<string[]> SceneArguments { get; } = new("--scene-arg")
    {
        Description = "An argument for the scene, KEY=VALUE (repeatable)",
        HelpName = "KEY=VALUE",
        AllowMultipleArgumentsPerToken = false,
    };

    public Option<int> Frames { get; } = new("--frames")
    {
        Description = "Close after this many frames (0: run until closed)",
        HelpName = "N",
    };

    public Option<bool> ReportStartup { get; } = new("--report-startup")
    {
        Description = "Print the time from start to the first drawn frame",
    };

    public void AddTo(Command command, bool withScene = true, bool withFrames = true)
    {
        command.Options.Add(Size);
        if (withScene)
        {
            command.Options.Add(Scene);
            command.Options.Add(SceneArguments);
        }

        if (withFrames)
        {
            command.Options.Add(Frames);
        }

        command.Options.Add(ReportStartup);
    }

    /// <summary>The window options of a parse, or an error text for a malformed size or argument.</summary>
    public (WindowOptions? Options, string? Error) Read(ParseResult result, AppSettings settings, int? scene = null, int? frames = null)
    {
        if (!TryParseSize(result.GetValue(Size) ?? "540x960", out var width, out var height))
        {
            return (null, $"--size takes WIDTHxHEIGHT with each between 64 and 8192, for example 540x960 (got '{result.GetValue(Size)}')");
        }

        var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in result.GetValue(SceneArguments) ?? [])
        {
            var equals = pair.IndexOf('=');
            if (equals <= 0)
            {
                return (null, $"--scene-arg takes KEY=VALUE (got '{pair}')");
            }

            arguments[pair[..equals]] = pair[(equals + 1)..];
        }

        var frameCount = frames ?? result.GetValue(Frames);
        if (frameCount < 0)
        {
            return (null, "--frames takes a number of frames, 0 or more");
        }

        return (new WindowOptions(settings)
        {
            Width = width,
            Height = height,
            Scene = scene ?? result.GetValue(Scene),
            SceneArguments = arguments,
            Frames = frameCount,
            ReportStartup = result.GetValue(ReportStartup),
        }, null);
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}

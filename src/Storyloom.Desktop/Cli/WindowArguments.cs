using System.CommandLine;
using System.Globalization;
using Storyloom.Desktop.Window;
using Storyloom.Engine;
using Storyloom.Player;
using Storyloom.Saves.Browser;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli;

/// <summary>The options of the commands that open the window: size, scene, scene arguments and frames.</summary>
internal sealed class WindowArguments
{
    /// <summary>The size of a window not told one: a shot's, and the window's first size before it places itself.</summary>
    public const string DefaultSize = "540x960";

    /// <param name="placesItself">
    /// Whether the window, not told a size, chooses its own (the size and place the reader left it at,
    /// else a 9:16 window nine tenths of the screen's height); a shot always has <see cref="DefaultSize"/>.
    /// </param>
    public WindowArguments(bool placesItself = true)
    {
        Size = placesItself
            ? new("--size")
            {
                Description = "Window size in pixels, WIDTHxHEIGHT (default: the size and place the window was left at, else a 9:16 window nine tenths of the screen's height, centred)",
                HelpName = "WxH",
            }
            : new("--size")
            {
                Description = "Window size in pixels, WIDTHxHEIGHT",
                HelpName = "WxH",
                DefaultValueFactory = _ => DefaultSize,
            };
    }

    public Option<string> Size { get; }

    /// <summary>
    /// Nullable so that a scene left out stays distinct from scene 0. The description is computed
    /// when this object is constructed, so building the command tree also builds a scene registry.
    /// </summary>
    public Option<int?> Scene { get; } = new("--scene")
    {
        Description = SceneHelp(),
        HelpName = "N",
    };

    public Option<string[]> SceneArguments { get; } = new("--scene-arg")
    {
        Description = $"An argument for the scene, KEY=VALUE (repeatable); scene {SceneNumbers.Episode} takes {EpisodeSceneArguments.Episode}=E1, E2, ... to open that episode of the packaged series; scene {SceneNumbers.SaveBrowser} takes {SaveBrowserScene.UserArgument}=ID and {SaveBrowserScene.ListArgument}=true",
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
        Description = "Print the time from start to the first drawn frame and to the series page shown (with --frames, the run ends there)",
    };

    public Option<bool> ReportFrames { get; } = new("--report-frames")
    {
        Description = "Print every frame's duration in milliseconds and, when the run ends, the frame count, median, 99th percentile and worst frame",
    };

    /// <summary>
    /// A command that fixes its own scene or frame count can leave those options off and pass the
    /// values to Read instead.
    /// </summary>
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
        command.Options.Add(ReportFrames);
    }

    /// <summary>The window options of a parse, or an error text for a malformed size or argument.</summary>
    public (WindowOptions? Options, string? Error) Read(ParseResult result, AppSettings settings, int? scene = null, int? frames = null)
    {
        if (!TryParseSize(result.GetValue(Size) ?? DefaultSize, out var width, out var height))
        {
            return (null, $"--size takes WIDTHxHEIGHT with each between 64 and 8192, for example 540x960 (got '{result.GetValue(Size)}')");
        }

        var sceneIndex = scene ?? result.GetValue(Scene);
        var (arguments, argumentProblem) = ReadSceneArguments(result.GetValue(SceneArguments) ?? [], sceneIndex);
        if (arguments is null)
        {
            return (null, argumentProblem);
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
            SizeGiven = result.GetResult(Size) is { Implicit: false },
            Scene = sceneIndex,
            SceneArguments = arguments,
            Frames = frameCount,
            ReportStartup = result.GetValue(ReportStartup),
            ReportFrames = result.GetValue(ReportFrames),
        }, null);
    }

    /// <summary>
    /// The scene's KEY=VALUE pairs, each key one the scene takes and given once; a scene that does not exist is refused here too. A key the scene does not know
    /// would be ignored without a word, and the reader left wondering why it changed nothing.
    /// </summary>
    private static (Dictionary<string, string>? Arguments, string? Problem) ReadSceneArguments(string[] pairs, int? scene)
    {
        // Ordinal comparison makes keys case-sensitive, here and in the lookup among the scene's
        // keys.
        var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
        var registry = StoryloomApp.CreateScenes();
        var index = scene ?? StoryloomApp.DefaultScene(registry);
        if (!registry.Contains(index))
        {
            return (null, $"there is no scene {index} (scenes: {SceneList(registry)})");
        }

        var name = $"scene {index} ({registry.Get(index).Name})";
        var keys = StoryloomApp.SceneArgumentKeys(index);
        foreach (var pair in pairs)
        {
            var equals = pair.IndexOf('=');
            // Refuses a pair without an equals sign (-1) and one with an empty key, such as =E1
            // (0). An empty value passes this test, and only the first sign splits: a=b=c gives
            // key a and value b=c.
            if (equals <= 0)
            {
                return (null, $"--scene-arg takes KEY=VALUE (got '{pair}')");
            }

            var key = pair[..equals];
            var value = pair[(equals + 1)..];
            if (!keys.Contains(key, StringComparer.Ordinal))
            {
                return (null, keys.Count == 0
                    ? $"--scene-arg {key}: {name} takes no arguments"
                    : $"--scene-arg {key}: {name} takes no argument {key} (it takes: {string.Join(", ", keys)})");
            }

            // A repeated key is an error, so neither value silently wins over the other.
            if (!arguments.TryAdd(key, value))
            {
                return (null, $"--scene-arg {key} is given more than once");
            }

            // The episode value is checked here against the default content folder, so a bad one
            // is reported as a command-line error before the window opens.
            if (key == EpisodeSceneArguments.Episode && EpisodeSceneArguments.Problem(value, WorldOptions.DefaultContentFolder) is { } problem)
            {
                return (null, $"--scene-arg {key}: {problem}");
            }
        }

        return (arguments, null);
    }

    /// <summary>The --scene help, from the scene table itself so that it cannot name the wrong default.</summary>
    private static string SceneHelp()
    {
        var registry = StoryloomApp.CreateScenes();
        var first = StoryloomApp.DefaultScene(registry);
        return $"The scene to open, by number (default: {first}, the {registry.Get(first).Name} screen; scenes: {SceneList(registry)})";
    }

    private static string SceneList(Engine.Scenes.SceneRegistry registry) =>
        string.Join(", ", registry.Entries.OrderBy(e => e.Index).Select(e => $"{e.Index} {e.Name}"));

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the chain below can stop before either parse has run. On
        // false they may still hold numbers: 540x9 leaves 540 and 9, so callers must go by the
        // result.
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces fail, and 540x960x2 fails for
        // having three parts. Both limits are inclusive: 64x8192 passes, 63x960 does not.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}

using System.Diagnostics;
using Raylib_cs;
using Storyloom.Desktop.Cli;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Text;
using Storyloom.Reading;
using Storyloom.Shell;

namespace Storyloom.Desktop.Window;

/// <summary>
/// The desktop window: a resizable, high-DPI aware window titled "Storyloom" at 60 frames a second (the size
/// and place the reader left it at, else a 9:16 window nine tenths of the screen's height; a shot's own size),
/// drawing the world over the whole window (a landscape or square window's screens stand in its middle
/// column unless they use the sides; the side bars blur the screen's picture behind the rest), F11 for full
/// screen, closed by its close button or, where the scene allows, Escape.
/// </summary>
internal static class WindowHost
{
    private const float ScriptedFrameSeconds = 1f / 60;

    /// <summary>A scripted run that has not reached its stop point after this many frames (an hour of story) gives up.</summary>
    private const int MaxScriptedFrames = 216_000;

    private const string NoWindowMessage = "error: the window could not be opened (is there a display? under a terminal without one, use xvfb-run)";

    private static readonly Color Bars = new(12, 11, 16, 255);

    public static int Run(WindowOptions options, TextWriter error)
    {
        var settings = options.Settings;
        using var file = new FileLogSink(Path.Combine(settings.DataFolder, "storyloom.log"));
        var console = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(file);
        Log.AddSink(console);
        try
        {
            return RunLogged(options, error);
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(file);
        }
    }

    private static int RunLogged(WindowOptions options, TextWriter error)
    {
        var settings = options.Settings;

        // The font is found and read while the window opens.
        var fontLoad = Task.Run(() => FontLibrary.Get(settings.Font));
        // The reader's taps never wait for the disk; the save store puts every save on it before the process ends.
        var episode = options.Episode ?? new Player.EpisodeScreenSetup();
        episode.DeferSaves = true;
        episode.PrefetchPictures = true;
        var registry = StoryloomApp.CreateScenes(settings, episode, options.LobbyView);
        var scene = options.Scene ?? StoryloomApp.DefaultScene(registry);
        if (!registry.Contains(scene))
        {
            error.WriteLine($"error: there is no scene {scene} (scenes: {string.Join(", ", registry.Entries.Select(e => $"{e.Index} {e.Name}"))})");
            return ExitCodes.Usage;
        }

        // The first scene's pictures are decoded while the window and its GL context come up, then, from
        // the start-up screen, those of the lobby it loads next; both are kept alive until the lobby holds
        // them (the store only keeps weak references).
        var resources = new ResourceStore(WorldOptions.DefaultContentFolder);
        IReadOnlyList<string> next = scene == SceneNumbers.StartUp && registry.Contains(SceneNumbers.Lobby) ? registry.Get(SceneNumbers.Lobby).Preload : [];
        var firstPictures = Task.Run(() => Decode(resources, registry.Get(scene).Preload));
        var nextPictures = firstPictures.ContinueWith(_ => Decode(resources, next), TaskScheduler.Default);

        // Asked of the system while the window opens rather than on the way to the first frame: the device's
        // id (its hash loads the system's crypto library) and the desktop's motion setting (a gsettings
        // process the start-up screen's reading settings wait for). Both are read once per process.
        var device = Task.Run(() => DeviceInfo.Detect(settings.DeviceId, settings.Language));
        _ = Task.Run(() => DesktopMotion.PrefersReducedMotion);

        // Without a display the native window layer crashes the process instead of failing its call. On
        // Linux it speaks X11 alone: a Wayland desktop serves it through the DISPLAY of its X server.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            error.WriteLine(NoWindowMessage);
            return ExitCodes.NoWindow;
        }

        // Nor does it fail when DISPLAY names a display that is not running.
        if (X11Display.Problem() is { } problem)
        {
            error.WriteLine($"error: the window could not be opened: {problem} (start the display, or under a terminal without one use xvfb-run)");
            return ExitCodes.NoWindow;
        }

        // Nor when the display refuses its connection: ours comes first and stays open until the window
        // layer has its own, so the display cannot reset in between.
        X11Connection? held = null;
        if (OperatingSystem.IsLinux())
        {
            held = X11Connection.Open(out var refused);
            if (held is null)
            {
                error.WriteLine($"error: the window could not be opened: {refused}");
                return ExitCodes.NoWindow;
            }

            if (held.Refusals > 0)
            {
                Log.Info($"WINDOW: the X display refused {held.Refusals} connection(s) before it accepted one (it was resetting)");
            }
        }

        try
        {
            // raylib prints to standard output, which the commands keep for their results: only its errors show.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(options.Width, options.Height, "Storyloom");
        }
        finally
        {
            held?.Dispose();
        }

        if (!Raylib.IsWindowReady())
        {
            error.WriteLine(NoWindowMessage);
            return ExitCodes.NoWindow;
        }

        var audio = settings.AudioOn;
        try
        {
            FontFamily font;
            try
            {
                font = fontLoad.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is FontNotFoundException or FontLoadException)
            {
                error.WriteLine("error: " + ex.Message);
                audio = false;
                return ExitCodes.NoFont;
            }

            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            Raylib.SetTargetFPS(60);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (audio && !SoundDevice.Present())
            {
                Log.Info("AUDIO: no sound device; music stays silent");
                audio = false;
            }

            if (audio)
            {
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady())
                {
                    Log.Info("AUDIO: no audio device; music stays silent");
                }
            }

            using var platform = new RaylibPlatform(device.GetAwaiter().GetResult(), audio);
            var world = new World(platform, new WorldOptions
            {
                Scenes = registry,
                PreferencesFile = Path.Combine(settings.DataFolder, "preferences.json"),
                Font = settings.Font,
                Resources = resources,
            });
            world.Fonts.SetDefault(font);
            return Loop(world, platform, scene, options, error, [firstPictures.Result, nextPictures]);
        }
        finally
        {
            if (audio && Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
        }
    }

    private static Storyloom.Engine.Graphics.Sprite?[] Decode(ResourceStore resources, IReadOnlyList<string> paths) =>
        [.. paths.Where(resources.HasPicture).Select(path => resources.LoadPicture(path, quiet: true))];

    private static int Loop(World world, RaylibPlatform platform, int scene, WindowOptions options, TextWriter error, object[]? decodedAhead)
    {
        // A reader's window comes back as it was left; a shot or a scripted run keeps the size it asked for.
        var interactive = options.ScreenshotPath is null && options.Driver is null && options.Frames == 0;
        var windowed = options.SizeGiven || options.ScreenshotPath is not null ? null : Place(world);
        platform.Area = (0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        world.Scenes.Load(scene, options.SceneArguments);
        options.Prepare?.Invoke(world);
        var driver = options.Driver;
        var input = new WindowDriverInput(platform);
        if (driver is not null)
        {
            // A scripted run steps the same time every frame, as fast as it can: the same shot every time.
            Raylib.SetTargetFPS(0);
        }

        // Read once: the process's start time does not change, and asking for it opens the process anew.
        var started = options.ReportStartup ? Process.GetCurrentProcess().StartTime : default;
        void ReportStartup(string what) =>
            error.WriteLine(FormattableString.Invariant($"{what} {(DateTime.Now - started).TotalMilliseconds:0} ms after start"));

        var frames = 0;
        var seriesReported = false;
        var reportedScene = -1;
        int? lastFrame = driver is null && options.Frames > 0 ? options.Frames : null;
        var status = ExitCodes.Ok;
        var frameTimes = options.ReportFrames ? new FrameTimes(MaxScriptedFrames + 1) : null;
        while (!Raylib.WindowShouldClose() && !platform.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                if (!IsFullScreen())
                {
                    windowed = Current();
                }

                Raylib.ToggleBorderlessWindowed();
            }

            if (driver is not null)
            {
                driver.BeforeFrame(world, input);
                if (driver.State == Authoring.DriverState.BadChoice)
                {
                    // The panel on screen is not the point asked for: no picture of it stands in for one.
                    error.WriteLine("error: " + driver.Problem);
                    status = ExitCodes.Usage;
                    break;
                }

                if (driver.State != Authoring.DriverState.Running && lastFrame is null)
                {
                    lastFrame = frames + Math.Max(1, options.Frames);
                }
                else if (frames >= MaxScriptedFrames && lastFrame is null)
                {
                    error.WriteLine($"error: the episode did not reach its stop point in {MaxScriptedFrames} frames");
                    status = ExitCodes.ScreenshotFailed;
                    break;
                }
            }

            if (decodedAhead is not null && world.Scenes.ActiveIndex != scene)
            {
                // The next scene is built and holds what it uses.
                decodedAhead = null;
            }

            platform.Area = (0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            world.Frame(driver is null ? Raylib.GetFrameTime() : ScriptedFrameSeconds);
            frames++;
            var last = lastFrame is { } end && frames >= end;
            if (last && options.ScreenshotPath is { } path && !Capture(path, error))
            {
                status = ExitCodes.ScreenshotFailed;
            }

            frameTimes?.WorkEnded(platform.PresentTicks);
            Raylib.EndDrawing();
            frameTimes?.FrameEnded();
            if (frames == 1 && options.ReportStartup)
            {
                ReportStartup("first frame drawn");
            }

            if (options.ReportStartup && world.Scenes.ActiveIndex != reportedScene)
            {
                reportedScene = world.Scenes.ActiveIndex;
                ReportStartup(FormattableString.Invariant($"scene {reportedScene} active"));
            }

            if (options.ReportStartup && !seriesReported && Manager_Lobby.instance is { IsSeriePageShown: true })
            {
                seriesReported = true;
                ReportStartup("series page shown");

                // A timed run (with --frames) is over once the reader could start reading.
                last |= options.Frames > 0;
            }

            if (last)
            {
                break;
            }
        }

        frameTimes?.Write(error, lastIsCapture: options.ScreenshotPath is not null && lastFrame is { } stop && frames >= stop);
        if (interactive)
        {
            (IsFullScreen() && windowed is not null ? windowed with { FullScreen = true } : Current()).Remember(world.Preferences);
        }

        // Leaving the scene runs its nodes' OnDestroy (music stops, files close) before the window goes.
        world.Shutdown();
        return status;
    }

    /// <summary>Sizes and places the window as it was left, or as a first window; returns its windowed placement.</summary>
    private static WindowPlacement Place(World world)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var placement = WindowPlacement.Remembered(world.Preferences, width, height) ?? WindowPlacement.First(width, height);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return placement with { FullScreen = false };
    }

    private static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowPlacement Current()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static bool Capture(string path, TextWriter error)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error.WriteLine($"error: could not write the screenshot to {full}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"WINDOW: screenshot written to {full}");
        return true;
    }
}

using Storyloom.Shell;

namespace Storyloom.Desktop.Window;

/// <summary>How to run the window: its size, the scene, and optionally a number of frames and a screenshot of the last one.</summary>
internal sealed record WindowOptions(AppSettings Settings)
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size was asked for (--size): it wins over the one remembered from the last session.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The scene to open; the app's first scene (or the showcase until there is one) when null.</summary>
    public int? Scene { get; init; }

    public IReadOnlyDictionary<string, string> SceneArguments { get; init; } = new Dictionary<string, string>();

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>A PNG to write the last frame to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>How the episode screen is made (a played file, an observer); the packaged series when null.</summary>
    public Player.EpisodeScreenSetup? Episode { get; init; }

    /// <summary>Plays the episode screen by itself; the run ends <see cref="Frames"/> frames after it reaches its stop point.</summary>
    public Authoring.EpisodeDriver? Driver { get; init; }

    /// <summary>Runs once the first scene is loaded, before the first frame: a tool adds its own layer there (the live preview).</summary>
    public Action<Engine.World>? Prepare { get; init; }

    /// <summary>What the lobby opens once it has started; the series page by default.</summary>
    public Shell.LobbyView LobbyView { get; init; } = Shell.LobbyView.Series;

    /// <summary>Print the time from process start to the first drawn frame on standard error.</summary>
    public bool ReportStartup { get; init; }

    /// <summary>Print each frame's duration and a summary (worst frame, 99th percentile) on standard error when the run ends.</summary>
    public bool ReportFrames { get; init; }
}

namespace Storyloom;

/// <summary>
/// The numbers the app's scenes are loaded by. Every screen, host and tool names a scene through
/// these; <see cref="StoryloomApp.CreateScenes"/> registers them.
/// </summary>
public static class SceneNumbers
{
    /// <summary>The start-up screen, where the app starts.</summary>
    public const int StartUp = 0;

    /// <summary>The lobby with its series page.</summary>
    public const int Lobby = 1;

    /// <summary>The episode screen.</summary>
    public const int Episode = 2;

    /// <summary>The engine's showcase, every component at work; apart from the app's own scenes.</summary>
    public const int Showcase = 100;

    /// <summary>The save browser, a developer tool that lists and moves save files between the device and the cloud.</summary>
    public const int SaveBrowser = 101;
}

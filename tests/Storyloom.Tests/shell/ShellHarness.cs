using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Engine.Scenes;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

/// <summary>
/// The real app on the headless host from scene 0, as a fresh process starts it: empty app state,
/// saves and preferences in a temporary folder, a device speaking <c>systemLanguage</c>.
/// </summary>
internal sealed class ShellHarness : IDisposable
{
    public const string DeviceId = "device 42";

    /// <param name="folder">A data folder an earlier run left (a second launch); a new empty one by default.</param>
    /// <param name="episode">How the episode screen is made; the packaged series by default.</param>
    /// <param name="screen">The window's size in pixels; a 1080 x 1920 phone by default.</param>
    public ShellHarness(string systemLanguage = "en", IReadOnlyDictionary<string, string?>? settings = null, string? folder = null, EpisodeScreenSetup? episode = null, System.Numerics.Vector2? screen = null)
    {
        ForgetAppState();
        Folder = folder ?? Directory.CreateTempSubdirectory("storyloom-shell-").FullName;
        var values = new Dictionary<string, string?>
        {
            [AppSettingKeys.DataDir] = Folder,
            [AppSettingKeys.DeviceId] = DeviceId,
            [AppSettingKeys.SupportMail] = "help@example.org",
            [AppSettingKeys.LinksSocialBase] = "https://social.example.org/",
            [AppSettingKeys.LinksDocumentsBase] = "https://docs.example.org",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values[key] = value;
        }

        Settings = AppSettings.FromValues(values);
        Registry = StoryloomApp.CreateScenes(Settings, episode ?? new EpisodeScreenSetup { ExpressionOptions = JsOptions.Quiet });
        // Pictures decoded as the window decodes them, at their load: the splash's bar follows a load that
        // takes frames, as the reader sees it.
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        Host = new HeadlessHost(
            new WorldOptions { Scenes = Registry, ContentFolder = content, Resources = new ResourceStore(content), PreferencesFile = Path.Combine(Folder, "preferences.json") },
            screen,
            new DeviceInfo(DeviceId, "Test Model 3 Pro", "Linux 6.1 (test)", "2.4.1", systemLanguage));
        Capture = LogCapture.Begin();
    }

    public string Folder { get; }

    public AppSettings Settings { get; }

    public SceneRegistry Registry { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LogCapture Capture { get; }

    public Manager_Lobby Lobby => Manager_Lobby.instance ?? throw new InvalidOperationException("no lobby");

    /// <summary>Forgets what an earlier process left in the app state: the next start is a first start.</summary>
    public static void ForgetAppState()
    {
        Variables.user = null;
        Variables.localization = null;
        Variables.serieInfo = null;
        Variables.serieJson = null;
        Variables.episode = null;
        Variables.choicesPercent = null;
        Variables.isAlreadyLaunch = false;
        Variables.AddSerie = false;
        Variables.isAReplay = false;
        Variables.displayedScreen = Variables.screen.Home;
        Manager_Save.instance?.Destroy();
    }

    /// <summary>Starts at scene 0 and runs until the lobby's overlay is gone and the series page is shown.</summary>
    public ShellHarness Start()
    {
        World.Scenes.Load(SceneNumbers.StartUp);
        return RunUntilLobbyReady();
    }

    /// <summary>
    /// Steps until the lobby has started and its series page is revealed. Scene pictures decode on a
    /// worker in real time while frames here take none, so the bound is a deadline, not a frame count.
    /// </summary>
    public ShellHarness RunUntilLobbyReady() => RunUntil(() => Manager_Lobby.instance is { } lobby && !lobby.element_Loading!.ActiveSelf && !lobby.element_SerieLoading!.ActiveSelf, "the lobby to finish starting");

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting a little for background loads; fails after 30 seconds.</summary>
    public ShellHarness RunUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.Step();
            if (done())
            {
                return this;
            }

            if (World.Scenes.Loading.Count > 0)
            {
                Thread.Sleep(1);
            }
        }

        var state = Manager_Lobby.instance is { } live
            ? $"overlay {live.element_Loading!.ActiveSelf}, page overlay {live.element_SerieLoading!.ActiveSelf}"
            : $"scene {World.Scenes.ActiveIndex}";
        throw new InvalidOperationException($"waited 30 s for {what} ({state}); log:\n" + string.Join("\n", Capture.Lines.Select(l => $"{l.Level}: {l.Message}")));
    }

    /// <summary>Live episode rows, in order.</summary>
    public IReadOnlyList<Node> Rows => [.. Lobby.parent_Episodes!.Children.Where(n => !n.IsDestroyPending)];

    public void Tap(Node node) => Host.Tap(HeadlessHost.ScreenCenter(node));

    /// <summary>
    /// Closes the series page and opens it again on <paramref name="description"/> with the saved
    /// <paramref name="progress"/>, and runs until it is revealed.
    /// </summary>
    public void ReopenSerie(string description, SerieInfo? progress = null, int serieId = 9)
    {
        var lobby = Lobby;
        lobby.jsonSerieDescription = description;
        lobby.jsonSerieDescription_fr = description;
        if (progress is not null)
        {
            Variables.serieInfo = progress;
            Manager_Save.instance!.SaveSerie(serieId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        lobby.OnClick_Serie_Close();
        Host.StepSeconds(0.5f);
        lobby.OnClick_Serie(serieId);
        RunUntilLobbyReady();
    }

    /// <summary>Keep the data folder at the end, for a second launch on it.</summary>
    public bool KeepFolder { get; set; }

    public void Dispose()
    {
        Capture.Dispose();
        World.Shutdown();
        Manager_Save.instance?.Destroy();
        if (!KeepFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}

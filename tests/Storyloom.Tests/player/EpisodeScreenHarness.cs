using System.Numerics;
using System.Text.Json.Nodes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;

namespace Storyloom.Tests.Player;

/// <summary>
/// The real episode screen on the headless host, playing one episode text as the only episode
/// (id 1, rank 0) of season 1 of series 1, with its saves in a temporary folder.
/// </summary>
internal sealed class EpisodeScreenHarness : IDisposable
{
    /// <param name="packaged">Play the packaged episode resources instead of <paramref name="xml"/>.</param>
    public EpisodeScreenHarness(string xml, string? statistics = null, string mode = Manager_Episode.ModeResources, Vector2? screen = null, string language = "en", bool packaged = false, bool deferSaves = false, bool prefetchPictures = false, bool pictureFolder = false)
    {
        Folder = Directory.CreateTempSubdirectory("storyloom-player-").FullName;
        EpisodeFile = Path.Combine(Folder, "episode.xml");
        File.WriteAllText(EpisodeFile, xml);
        string? statisticsFile = null;
        if (statistics is not null)
        {
            statisticsFile = Path.Combine(Folder, "stats.json");
            File.WriteAllText(statisticsFile, statistics);
        }

        Source = packaged ? EpisodeSource.Packaged : new EpisodeSource(EpisodeFile, statisticsFile, pictureFolder ? Folder : null);
        Events = new RecordingObserver();
        var registry = StoryloomApp.CreateScenes(episode: new EpisodeScreenSetup { Mode = mode, Source = Source, Observer = Events, ExpressionOptions = JsOptions.Quiet, DeferSaves = deferSaves, PrefetchPictures = prefetchPictures });
        Host = new HeadlessHost(new WorldOptions { Scenes = registry, ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content") }, screen);
        Variables.screenRatio = Variables.GetAspectRatio((int)Host.ScreenSize.X, (int)Host.ScreenSize.Y);
        PrepareAppState(language);
        Saves = new Manager_Save(Folder, "test-device");
        Capture = LogCapture.Begin();
    }

    public string Folder { get; }

    public string EpisodeFile { get; }

    public EpisodeSource Source { get; }

    public RecordingObserver Events { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LogCapture Capture { get; private set; }

    public Manager_Save Saves { get; }

    public Manager_Episode Screen => Manager_Episode.instance ?? throw new InvalidOperationException("no episode screen");

    /// <summary>Opens the episode screen and runs until its first passage is shown.</summary>
    public EpisodeScreenHarness Open()
    {
        World.Scenes.Load(SceneNumbers.Episode);
        Host.StepFrames(3);
        return this;
    }

    /// <summary>Starts the log capture afresh, for tests about what comes after the opening.</summary>
    public EpisodeScreenHarness ForgetLog()
    {
        Capture.Dispose();
        Capture = LogCapture.Begin();
        return this;
    }

    /// <summary>
    /// Steps until <paramref name="scene"/> is active. A scene's pictures decode on a worker in real
    /// time while frames here take none, so the bound is a deadline, not a frame count.
    /// </summary>
    public void WaitForScene(int scene)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (World.Scenes.ActiveIndex != scene && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Opens the episode screen and steps until its first slot shows: pictures decode on workers in real
    /// time while frames here take none, so the bound is a deadline, not a frame count.
    /// </summary>
    public EpisodeScreenHarness OpenAndWaitForFirstSlot()
    {
        World.Scenes.Load(SceneNumbers.Episode);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((Manager_Episode.instance is null || Slots.Count == 0) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Host.Step();
            Thread.Sleep(1);
        }

        return this;
    }

    /// <summary>A tap in the middle of the screen, after the tap interval.</summary>
    public void Tap()
    {
        Host.StepSeconds(0.25f);
        Host.Tap(Host.ScreenSize / 2);
    }

    /// <summary>The slots (and end panel) in the story view, destroyed ones left out.</summary>
    public IReadOnlyList<Node> Slots => [.. Screen.parent_StoryContainer!.Children.Where(n => !n.IsDestroyPending)];

    public IReadOnlyList<string> SlotNames => [.. Slots.Select(n => n.Name)];

    /// <summary>The live choice panel, if any.</summary>
    public Manager_Choice? Panel => Screen.parent_ChoiceContainer!.Children.Where(n => !n.IsDestroyPending)
        .Select(n => n.GetComponent<Manager_Choice>()).LastOrDefault(c => c is not null);

    /// <summary>Presses the offered choice at <paramref name="index"/> (from 0) with a tap on its button, once the panel has slid up.</summary>
    public void PressChoice(int index)
    {
        Host.StepSeconds(0.6f);
        var panel = Panel ?? throw new InvalidOperationException("no choice panel");
        Host.Tap(HeadlessHost.ScreenCenter(panel.miniManager_Choice[index].Node));
    }

    /// <summary>The saved episode record of the played episode, read straight from its save file.</summary>
    public JsonNode? SavedEpisode() =>
        new SaveFileStore(Folder, "test-device").TryRead(SavePaths.Serie(1), SavePaths.EpisodeKey(1, 1), out var record) ? record : null;

    public void Dispose()
    {
        Capture.Dispose();
        World.Shutdown();
        Saves.Destroy();
        Directory.Delete(Folder, recursive: true);
    }

    private static void PrepareAppState(string language)
    {
        Variables.user = new User(language);
        Variables.localization = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "localisation.json")));
        var season = new SeasonInfo { seasonRank = 0, idNextSeason = -1 };
        season.D_Episode.Add(1, new EpisodeInfo(1, Variables.episodeStatus.Open) { episodeRank = 0, idNextEpisode = -1, idPreviousEpisode = -1, name = "Episode" });
        var serie = new SerieInfo { currentSeason = 1, currentEpisode = 1 };
        serie.D_Season.Add(1, season);
        Variables.serieInfo = serie;
        Variables.idCurrentSerie = 1;
        Variables.idCurrentSeason = 1;
        Variables.idCurrentEpisode = 1;
        Variables.isAReplay = false;
        Variables.episode = null;
        Variables.choicesPercent = null;
    }
}

/*
 * Opens an episode file on a headless host with a preview session, controller and file watcher, so
 * that tests can press keys, edit the file and read what was shown. The constructor opens the
 * stage, prepares the resources, loads the episode scene and only then attaches the controller to
 * the world. TapUntil and Edit move the frames on, while TextObserver records the texts. Screen
 * and Global read static state, so they show the current episode and not one tied to a given
 * harness.
 */
using Storyloom.Authoring;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Input;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Player;
using Storyloom.Shell;
using Storyloom.Tests.Player;

namespace Storyloom.Tests.Authoring;

/// <summary>A live preview of one file on the headless host, as the window runs it, with the file's edits heard by a real watcher.</summary>
internal sealed class PreviewHarness : IDisposable
{
    private readonly PlayStage _stage;
    private readonly RecentLogLines _log = new(PreviewController.LogLines);

    public PreviewHarness(string folder, string episodeFile, string? start = null, IReadOnlyList<KeyValuePair<string, Storyloom.JsExpr.JsValue>>? values = null, string? pictures = null)
    {
        File = episodeFile;
        var request = new PreviewRequest { EpisodeFile = episodeFile, StartPassage = start, Values = values ?? [], ContentFolder = pictures };
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["DataDir"] = Path.Combine(folder, "data"), ["Device:Id"] = "preview-test" });
        var (stage, problem) = PlayStage.Open(request.ToPlayRequest(), settings, dataFolderGiven: false);
        // Open returns either a stage or a problem, and without a stage the problem becomes the
        // exception's message.
        _stage = stage ?? throw new InvalidOperationException(problem);
        Session = new PreviewSession(request, _stage.Source, Observer);
        Host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: Session.ScreenSetup()) });
        // The sink is added before the scene loads, so lines logged during loading are already in
        // the buffer that the controller receives.
        Log.AddSink(_log);
        Assert.True(_stage.PrepareAppState(Host.World.Resources, "en", (int)Host.ScreenSize.X, (int)Host.ScreenSize.Y));
        Host.World.Scenes.Load(SceneNumbers.Episode);
        Controller = PreviewController.Attach(Host.World, Session, _log, new PreviewFileWatcher(episodeFile, null));
        Host.StepFrames(3);
    }

    public string File { get; }

    public HeadlessHost Host { get; }

    public PreviewSession Session { get; }

    public PreviewController Controller { get; }

    public TextObserver Observer { get; } = new();

    public static Manager_Episode Screen => Manager_Episode.instance ?? throw new InvalidOperationException("no episode screen");

    public static int Global(string name) => Variables.episode!.D_Global_Current[name].valueInt;

    /// <summary>Taps (Space) until <paramref name="id"/> is the current passage, a bounded number of times.</summary>
    public void TapUntil(string id)
    {
        // The id is checked before each tap, so no key is pressed if the passage is already
        // current. Fifty taps of 0.3 seconds give at most 15 seconds of story time, after which
        // the assertion fails instead of the loop running on.
        for (var i = 0; i < 50 && Screen.idCurrentPassage != id; i++)
        {
            Host.PressKey(Key.Space);
            Host.StepSeconds(0.3f);
        }

        Assert.Equal(id, Screen.idCurrentPassage);
    }

    /// <summary>Writes the file as an editor would and runs frames until the preview has heard it (or a few seconds passed).</summary>
    public void Edit(string text)
    {
        // Both counters are read before the write; read afterwards, they might already include the
        // edit, and the loop would wait for a change that had passed.
        var readings = Session.Readings;
        var version = Session.Version;
        System.IO.File.WriteAllText(File, text);
        // The sleep gives the watcher real time to hear the change, and the step lets the world
        // act on it. With 300 rounds of 10 ms the wait lasts about three seconds or more, then
        // ends without an error, leaving the caller's assertions to fail.
        for (var i = 0; i < 300 && Session.Readings == readings && Session.Version == version; i++)
        {
            Thread.Sleep(10);
            Host.Step();
        }

        Host.StepFrames(2);
    }

    public void Dispose()
    {
        // Log is shared by the whole process, so a sink left in place would go on collecting lines
        // from later tests.
        Log.RemoveSink(_log);
        Host.World.Shutdown();
        _stage.Dispose();
    }

    /// <summary>Each slot as its id and texts as shown.</summary>
    internal sealed class TextObserver : IEpisodeObserver
    {
        /// <summary>
        /// Slots and choice panels share this list in the order they were shown, so the last entry
        /// is the latest text on screen.
        /// </summary>
        public List<string> Slots { get; } = [];

        public void SlotBuilt(string id, Variables.PassageType type, IReadOnlyList<string> texts) => Slots.Add($"{id}: {string.Join(" | ", texts)}");

        public void ChoicesShown(string id, IReadOnlyList<string> choices) => Slots.Add($"{id}: {string.Join(" | ", choices)}");

        public void ChoicePicked(int index, string target)
        {
        }

        public void Restarting(string missingId)
        {
        }

        public void DeadEnd(string id)
        {
        }

        public void Ended(string id, int? nextEpisode)
        {
        }

        public void Saved(int kinds, string? failure)
        {
        }
    }
}

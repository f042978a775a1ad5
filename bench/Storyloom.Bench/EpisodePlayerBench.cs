using System.Collections;
using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Scenes;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// The episode screen on the headless host with a generated episode of 2,000 passages:
/// <see cref="FirstSlot"/> reads the text already in memory (declarations, passages), saves the
/// episode and builds the first slot, as the loading does one frame after the screen starts;
/// <see cref="TapToNextSlot"/> is one accepted tap on a waiting slot (clear the view, build the next
/// slot with its pictures, labels and animations, save the episode) and the frame after it;
/// <see cref="SaveEpisodeRecord"/> is the save of the 2,000-passage episode record alone, the share
/// of the save store in both.
/// Goal: the first slot under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class EpisodePlayerBench
{
    private HeadlessHost _host = null!;
    private Manager_Save _store = null!;
    private string _folder = "";
    private string _xml = "";
    private string _tapXml = "";

    [Params(50, 2_000)]
    public int Passages { get; set; }

    /// <summary>Saves as the window makes them (true) or each one waiting for the disk, as the tools do.</summary>
    [Params(true, false)]
    public bool Deferred { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-player-").FullName;
        _xml = PlayerEpisodeText.Generate(Passages, withChoices: true);
        _tapXml = PlayerEpisodeText.Generate(Passages, withChoices: false);
        var episodeFile = Path.Combine(_folder, "episode.xml");
        File.WriteAllText(episodeFile, _tapXml);
        // As the window plays: the saves at each passage leave the wait for the disk to the commit thread.
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(episodeFile), ExpressionOptions = JsOptions.Quiet, DeferSaves = Deferred };
        var registry = StoryloomApp.CreateScenes(episode: setup);
        _host = new HeadlessHost(new WorldOptions { Scenes = registry, ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content") });
        _host.World.BuildDrawList = true;
        _store = new Manager_Save(_folder, "bench-device");
        Variables.user = new User("en");
        EpisodeSession.PrepareFile(_store, _host.World.Resources, "bench", "en", "en");
        _host.World.Scenes.Load(SceneNumbers.Episode);
        _host.StepFrames(5);
        if (Manager_Episode.instance?.WaitForTapWithReset != true)
        {
            throw new InvalidOperationException("The generated episode did not open on a slot waiting for a tap.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }

    // A reader taps far less often than a benchmark can: each measured tap starts with the disk idle.
    [IterationSetup(Targets = [nameof(TapToNextSlot), nameof(SaveEpisodeRecord)])]
    public void DiskIdle() => _store.WaitForDisk();

    [IterationSetup(Target = nameof(FirstSlot))]
    public void FreshEpisode()
    {
        // As the loading leaves it when there is no save: a new episode, the previous slots gone.
        Manager_Episode.instance!.ClearScreen();
        _host.Step();
        Variables.episode = new Episode();
    }

    [Benchmark]
    public int FirstSlot()
    {
        var screen = Manager_Episode.instance!;
        IEnumerator read = screen.ParseXml(_xml);
        read.MoveNext();
        read.MoveNext();
        return screen.parent_StoryContainer!.ChildCount;
    }

    /// <summary>One save of the episode record alone, as each of the two saves inside <see cref="FirstSlot"/> costs.</summary>
    [Benchmark]
    public void SaveEpisodeRecord() => _store.Save(Manager_Save.SaveType.Episode);

    [Benchmark]
    public string TapToNextSlot()
    {
        var screen = Manager_Episode.instance!;
        screen.ApplyTapRules();
        _host.Step();
        if (!screen.WaitForTapWithReset)
        {
            throw new InvalidOperationException($"The tap left the screen on {screen.idCurrentPassage}, not waiting for the next tap.");
        }

        return screen.idCurrentPassage;
    }
}

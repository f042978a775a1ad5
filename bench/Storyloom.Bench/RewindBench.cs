using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// The way back on the episode screen, on the shipped episode with the most passages (E5, in
/// English), the first choice picked and its target read: <see cref="RewindToTheChoice"/> is one
/// press of back (the story restored, the slots above the panel built again, the panel shown, the
/// history file queued) and the frame after it. Each iteration starts after a fresh pick and tap.
/// Goal: under one 60 Hz frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class RewindBench
{
    private HeadlessHost _host = null!;
    private Manager_Save _store = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-rewind-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(Path.Combine(content, "E5-zov.en.xml")), ExpressionOptions = JsOptions.Quiet, DeferSaves = true };
        _host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = content });
        _host.World.BuildDrawList = true;
        _store = new Manager_Save(_folder, "bench-device");
        Variables.user = new User("en");
        EpisodeSession.PrepareFile(_store, _host.World.Resources, "bench", "en", "en");
        _host.World.Scenes.Load(SceneNumbers.Episode);
        _host.StepSeconds(5);
        var screen = Manager_Episode.instance ?? throw new InvalidOperationException("No episode screen.");
        for (var i = 0; i < 100 && screen.Stepper.PanelId is null; i++)
        {
            screen.ApplyTapRules();
            _host.StepSeconds(0.3f);
        }

        if (screen.Stepper.PanelId is null)
        {
            throw new InvalidOperationException("The episode shows no choice panel.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }

    // Back at the panel: pick its first choice and read on to the next wait.
    [IterationSetup]
    public void PickAndReadOn()
    {
        var screen = Manager_Episode.instance!;
        screen.RewindFile?.WaitForWrites();
        _store.WaitForDisk();
        screen.PickChoice(screen.Stepper.PanelId!, 0, "");
        screen.touchAvailable = true;
        screen.ApplyTapRules();
        _host.Step();
    }

    [Benchmark]
    public bool RewindToTheChoice()
    {
        var back = Manager_Episode.instance!.Rewind();
        _host.Step();
        return back;
    }
}

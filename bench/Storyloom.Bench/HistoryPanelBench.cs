using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// The history panel with 500 lines (450 slots of the first shipped episode's texts, 50 picks):
/// <see cref="Open"/> makes its rows and lays them out (the open and the frame after it);
/// <see cref="ScrollFrame"/> is one frame with the panel open while the wheel scrolls it.
/// Goal: nothing allocated by a frame once it is open.
/// </summary>
[MemoryDiagnoser]
public class HistoryPanelBench
{
    private HeadlessHost _host = null!;
    private Manager_Save _store = null!;
    private string _folder = "";
    private float _direction = -1;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-history-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(Path.Combine(content, "E1-zov.en.xml")), ExpressionOptions = JsOptions.Quiet, DeferSaves = true };
        _host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = content });
        _host.World.BuildDrawList = true;
        _store = new Manager_Save(_folder, "bench-device");
        Variables.user = new User("en");
        EpisodeSession.PrepareFile(_store, _host.World.Resources, "bench", "en", "en");
        _host.World.Scenes.Load(SceneNumbers.Episode);
        _host.StepSeconds(5);
        var screen = Manager_Episode.instance ?? throw new InvalidOperationException("No episode screen.");
        var slots = Variables.episode!.D_Passage.Where(p => p.Value.L_Textes.Count > 0).ToList();
        for (var i = 0; i < 500; i++)
        {
            var (id, passage) = slots[i % slots.Count];
            screen.RewindHistory.Add(i % 10 == 9
                ? new ReadEntry("choice", [], "", "A choice picked at line " + i, 0.25m, -1)
                : new ReadEntry(id, [.. passage.L_Textes.Select(t => t.text)], passage.background.name ?? "", null, null, -1));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Target = nameof(Open))]
    public void Closed()
    {
        Manager_Episode.instance!.CloseHistory();
        _host.Step();
    }

    [Benchmark]
    public bool Open()
    {
        var screen = Manager_Episode.instance!;
        screen.OpenHistory();
        _host.Step();
        return screen.HistoryOpen;
    }

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void OpenOnce()
    {
        Setup();
        Manager_Episode.instance!.OpenHistory();
        _host.StepFrames(10);
    }

    [Benchmark]
    public void ScrollFrame()
    {
        // Up and down the list in turn, a wheel step each frame.
        if (++_frames % 200 == 0)
        {
            _direction = -_direction;
        }

        _host.Scroll(_direction, _host.ScreenSize / 2);
        _host.Step();
    }
}

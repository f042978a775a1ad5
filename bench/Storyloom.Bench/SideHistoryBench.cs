using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// The history beside the column of a 1920x1080 window with 500 lines (450 slots of the first shipped
/// episode's texts, 50 picks): <see cref="Frame"/> is one frame with it built while the wheel scrolls
/// it; <see cref="Relayout"/> is a change of the window's width and the frames until it has held still
/// long enough for every row to be made again for the card's new width. Goal: nothing allocated by a
/// frame once built.
/// </summary>
[MemoryDiagnoser]
public class SideHistoryBench
{
    private HeadlessHost _host = null!;
    private Manager_Save _store = null!;
    private string _folder = "";
    private float _direction = -1;
    private int _frames;
    private bool _wider;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-sides-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(Path.Combine(content, "E1-zov.en.xml")), ExpressionOptions = JsOptions.Quiet, DeferSaves = true };
        _host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = content }, new Vector2(1920, 1080));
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

        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        // Up and down the list in turn, a wheel step each frame, over the history's card.
        if (++_frames % 200 == 0)
        {
            _direction = -_direction;
        }

        _host.Scroll(_direction, new Vector2(200, 540));
        _host.Step();
    }

    [Benchmark]
    public void Relayout()
    {
        // Wide enough either way for the card's widest, and for a narrower one that makes every row again.
        _wider = !_wider;
        _host.ScreenSize = _wider ? new Vector2(1400, 1080) : new Vector2(1920, 1080);
        _host.StepSeconds(SideHistory.ResizeSettle + 0.05f);
    }
}

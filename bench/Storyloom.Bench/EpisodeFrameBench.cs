using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// One headless frame of the episode screen on the first shipped episode, its first slot shown and
/// waiting for a tap (its animations done), with the draw list built as the window would draw.
/// Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EpisodeFrameBench
{
    private HeadlessHost _host = null!;
    private Manager_Save _store = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("storyloom-bench-frame-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(Path.Combine(content, "E1-zov.en.xml")), ExpressionOptions = JsOptions.Quiet };
        _host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = content });
        _host.World.BuildDrawList = true;
        _store = new Manager_Save(_folder, "bench-device");
        Variables.user = new User("en");
        EpisodeSession.PrepareFile(_store, _host.World.Resources, "bench", "en", "en");
        _host.World.Scenes.Load(SceneNumbers.Episode);
        _host.StepSeconds(10);
        if (Manager_Episode.instance?.waitForTap != true && Manager_Episode.instance?.WaitForTapWithReset != true)
        {
            throw new InvalidOperationException("The first shipped episode did not open on a slot waiting for a tap.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}

using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.JsExpr;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// A shipped episode open on the headless episode screen, with a save store in a folder of its own and
/// the draw list built as the window would draw: the set-up the screen's benchmarks share.
/// </summary>
internal sealed class ShippedEpisodeScreen : IDisposable
{
    private readonly string _folder;

    private ShippedEpisodeScreen(string folder, HeadlessHost host, Manager_Save store)
    {
        _folder = folder;
        Host = host;
        Store = store;
    }

    public HeadlessHost Host { get; }

    public Manager_Save Store { get; }

    public Manager_Episode Screen => Manager_Episode.instance ?? throw new InvalidOperationException("No episode screen.");

    /// <summary>Opens <paramref name="file"/> of the packaged content and runs <paramref name="seconds"/> of the screen's time.</summary>
    /// <param name="deferSaves">Saves leave the wait for the disk to the commit thread, as in the window.</param>
    public static ShippedEpisodeScreen Open(string file, bool deferSaves, float seconds, Vector2? size = null)
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-bench-screen-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var setup = new EpisodeScreenSetup { Source = new EpisodeSource(Path.Combine(content, file)), ExpressionOptions = JsOptions.Quiet, DeferSaves = deferSaves };
        var host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(episode: setup), ContentFolder = content }, size);
        host.World.BuildDrawList = true;
        var store = new Manager_Save(folder, "bench-device");
        Variables.user = new User("en");
        EpisodeSession.PrepareFile(store, host.World.Resources, "bench", "en", "en");
        host.World.Scenes.Load(SceneNumbers.Episode);
        host.StepSeconds(seconds);
        return new ShippedEpisodeScreen(folder, host, store);
    }

    /// <summary>Fills the reading's history with <paramref name="lines"/> lines: the episode's slots in turn, every tenth a pick.</summary>
    public void FillHistory(int lines)
    {
        var slots = Variables.episode!.D_Passage.Where(p => p.Value.L_Textes.Count > 0).ToList();
        for (var i = 0; i < lines; i++)
        {
            var (id, passage) = slots[i % slots.Count];
            Screen.RewindHistory.Add(i % 10 == 9
                ? new ReadEntry("choice", [], "", "A choice picked at line " + i, 0.25m, -1)
                : new ReadEntry(id, [.. passage.L_Textes.Select(t => t.text)], passage.background.name ?? "", null, null, -1));
        }
    }

    public void Dispose()
    {
        Host.World.Shutdown();
        Store.Destroy();
        Directory.Delete(_folder, recursive: true);
    }
}

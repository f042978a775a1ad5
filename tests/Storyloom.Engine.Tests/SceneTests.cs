/*
 * Drives scene loading through a headless TestWorld. Each test registers builders under an index
 * and a name, loads one through the world's Scenes and then checks the nodes, the active index,
 * the load state or the log. Plain loads are checked directly after the call, while background
 * loads and reloads need the host to step frames before their result shows. Builders record into
 * captured locals, so a test can tell how often, and with what arguments, a scene was built.
 */
using System.Collections;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;

namespace Storyloom.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_background_load_reports_progress_each_frame_and_replaces_the_scene_when_done()
    {
        var built = 0;
        var scenes = new SceneRegistry()
            .Register(0, "start", scene => scene.AddRoot("Start"))
            .Register(1, "lobby", scene => { built++; scene.AddRoot("Lobby"); });
        using var test = new TestWorld(scenes);
        test.World.Scenes.Load(0);
        var progress = new List<float>();
        SceneLoad? load = null;
        test.World.StartRoutine(LoadLobby());

        test.Host.StepFrames(4);

        Assert.NotNull(load);
        Assert.True(load!.IsDone);
        Assert.Equal(1, load.Progress);
        Assert.Equal(1, built);
        Assert.Equal(1, test.World.Scenes.ActiveIndex);
        Assert.Null(test.World.Find("Start"));
        Assert.NotNull(test.World.Find("Lobby"));
        Assert.All(progress, p => Assert.InRange(p, 0, 0.9f));

        // Samples progress from inside the world's own routine, one reading per frame. The handle
        // goes into a captured local so the test body can inspect it afterwards. IsDone is tested
        // before each reading, so the final 1 is not recorded and the readings can be held to 0.9
        // or less.
        IEnumerator LoadLobby()
        {
            load = test.World.Scenes.LoadAsync(1);
            while (!load.IsDone)
            {
                progress.Add(load.Progress);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_background_load_decodes_its_preloads_and_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var scenes = new SceneRegistry().Register(1, "lobby", scene => scene.AddRoot("Lobby"), preload: ["bg"]);
        using var test = new TestWorld(scenes);
        // The picture has to exist before LoadAsync is called, since the preload name "bg" is
        // looked up in the content folder.
        TestPictures.WritePng(Path.Combine(test.Content, "bg.png"), 4, 4);
        var load = test.World.Scenes.LoadAsync(1);
        load.AllowActivation = false;

        // The decode runs on a worker thread; a busy machine may need far more than a few frames.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Past the deadline the loop simply ends, and the progress assertion below then fails
        // instead of the run hanging.
        while (load.Progress < 0.9f && DateTime.UtcNow < deadline)
        {
            test.Host.Step();
            Thread.Sleep(1);
        }

        // Extra frames with activation still refused show that the load holds at 0.9 rather than
        // passing through it.
        test.Host.StepFrames(2);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Null(test.World.Find("Lobby"));

        load.AllowActivation = true;
        test.Host.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(test.World.Find("Lobby"));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_anew_with_its_arguments()
    {
        var seen = new List<string>();
        var scenes = new SceneRegistry().Register(2, "episode", scene =>
        {
            // The "-" fallback makes lost arguments show up in the list as a wrong entry instead
            // of an exception inside the builder.
            seen.Add(scene.Arguments.GetValueOrDefault("episode", "-"));
            scene.AddRoot("Episode");
        });
        using var test = new TestWorld(scenes);
        test.World.Scenes.Load(2, new Dictionary<string, string> { ["episode"] = "E1" });
        // Kept from before the reload, so the old node can be checked as destroyed and told apart
        // from the new one of the same name.
        var first = test.World.Find("Episode")!;

        test.World.StartRoutine(Reload(test.World));
        test.Host.Step();

        Assert.Equal(["E1", "E1"], seen);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, test.World.Find("Episode"));

        static IEnumerator Reload(World world)
        {
            world.Scenes.ReloadActive();
            yield break;
        }
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_the_world_goes_on()
    {
        using var capture = LogCapture.Begin();
        var scenes = new SceneRegistry().Register(3, "broken", _ => throw new InvalidOperationException("no template"));
        using var test = new TestWorld(scenes);

        test.World.Scenes.Load(3);
        test.Host.Step();

        // The index moves to 3 even though the builder threw, so a failed scene still counts as
        // the active one.
        Assert.Equal(3, test.World.Scenes.ActiveIndex);
        Assert.Contains("SCENE: building scene 3 (broken) failed: InvalidOperationException: no template", capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void Loading_an_unregistered_scene_names_the_registered_ones()
    {
        using var test = new TestWorld(new SceneRegistry().Register(0, "start", _ => { }));

        var error = Assert.Throws<SceneNotFoundException>(() => test.World.Scenes.Load(7));

        Assert.Equal("no scene 7 is registered (registered: 0)", error.Message);
    }
}

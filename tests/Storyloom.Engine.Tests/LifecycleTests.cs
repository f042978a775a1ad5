/*
 * Checks the order in which nodes and behaviours are woken, started, updated, disabled, cloned and
 * destroyed. Most tests attach a Recorder that writes an entry such as "r.update" to a shared
 * journal for each callback, step the host, and compare the journal. Clearing the journal between
 * steps limits a check to what happened afterwards. Scene changes and cloning are checked on the
 * nodes themselves.
 */
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void A_behaviour_wakes_when_placed_starts_before_its_first_frame_and_updates_each_frame()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var node = new Node("N");
        node.AddComponent<Recorder>(r => r.Journal = journal);
        // A node that is not yet in a scene gets no callbacks. Waking and enabling happen inside
        // AddRoot, before any frame runs.
        Assert.Empty(journal);

        test.World.Scenes.Active.AddRoot(node);
        Assert.Equal(["r.awake", "r.enable"], journal);

        test.Host.Step(0.01f);
        test.Host.Step(0.01f);
        // Each frame adds 0.01 s and a fixed step needs 0.02 s, so the first frame has none. The
        // second completes one, which runs before that frame's update.
        Assert.Equal(["r.awake", "r.enable", "r.start", "r.update", "r.fixed", "r.update"], journal);
    }

    /// <summary>
    /// A fixed step takes 0.02 s: 0.1 s gives 5 steps, and 1/60 s is too short for one. A frame of
    /// 5 s would need 250 but is held to 16, so a long stall cannot cause a burst of catching up.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(1f / 60f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(5f, 16)]
    public void Fixed_steps_run_fifty_times_a_second_of_frame_time_with_long_frames_capped(float frame, int expectedSteps)
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        test.Root().AddComponent<Recorder>(r => r.Journal = journal);
        // A frame of zero length gets waking and starting out of the way without adding time
        // towards a fixed step.
        test.Host.Step(0);
        journal.Clear();

        test.Host.Step(frame);

        Assert.Equal(expectedSteps, journal.Count(e => e == "r.fixed"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_nothing_of_the_node_runs_again()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var armed = false;
        var victim = test.Root("Victim");
        victim.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "v"; });
        var child = victim.AddChild("Child");
        child.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "c"; });
        test.World.Scenes.Active.AddRoot("Killer").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Tag = "k";
            r.OnUpdate = _ =>
            {
                if (armed)
                {
                    victim.Destroy();
                }
            };
        });
        // One frame runs unarmed, so that waking and starting are over and the cleared journal
        // holds only the frame of the destruction.
        test.Host.Step();
        journal.Clear();

        armed = true;
        test.Host.Step();
        // The victim still updates in the frame that destroys it. Its destroy callback and its
        // child's both come before Step returns.
        Assert.Contains("v.update", journal);
        Assert.Contains("v.destroy", journal);
        Assert.Contains("c.destroy", journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(test.World.Find("Victim"));

        journal.Clear();
        test.Host.StepFrames(3);
        Assert.DoesNotContain(journal, e => e.StartsWith("v.", StringComparison.Ordinal) || e.StartsWith("c.", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivating_a_node_disables_its_subtree_and_stops_its_updates()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var parent = test.Root();
        parent.AddChild("Child").AddComponent<Recorder>(r => r.Journal = journal);
        test.Host.Step();

        parent.SetActive(false);
        // Cleared after the deactivation, so that only callbacks from later frames would show.
        journal.Clear();
        test.Host.StepFrames(2);
        Assert.Empty(journal);

        parent.SetActive(true);
        test.Host.Step();
        // Showing the node again enables the behaviour but does not wake or start it a second
        // time. Fixed steps are filtered out because their number depends on the time built up so
        // far.
        Assert.Equal(["r.enable", "r.update"], journal.Where(e => e != "r.fixed"));
    }

    [Fact]
    public void A_behaviour_on_a_node_that_starts_inactive_wakes_only_when_the_node_is_shown()
    {
        using var test = new TestWorld();
        var journal = new List<string>();
        var node = new Node("Hidden");
        // Hidden before it is placed, so that entering the scene does not wake its behaviour. The
        // first activation then runs the whole sequence from awake to update.
        node.SetActive(false);
        node.AddComponent<Recorder>(r => r.Journal = journal);
        test.World.Scenes.Active.AddRoot(node);
        test.Host.Step();
        Assert.Empty(journal);

        node.SetActive(true);
        test.Host.Step();
        Assert.Equal(["r.awake", "r.enable", "r.start", "r.update"], journal.Where(e => e != "r.fixed"));
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_frame_goes_on()
    {
        using var capture = LogCapture.Begin();
        using var test = new TestWorld();
        var journal = new List<string>();
        test.Root("Bad").AddComponent<Recorder>(r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        test.Root("Good").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "g"; });

        test.Host.Step();

        // The exception has to be caught around the single behaviour. If it left the update loop,
        // the rest of the frame would be lost.
        Assert.Contains("g.update", journal);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("UPDATE: Recorder of 'Bad' failed: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_clone_is_deep_and_its_inner_references_follow_it()
    {
        using var test = new TestWorld();
        var template = new Node("Row");
        var label = template.AddChild("Label");
        var holder = template.AddComponent<Holder>();
        holder.Target = label;
        holder.Outside = test.Root("Outside");
        holder.Items = [label];

        var parent = test.Root("List");
        var copy = Node.Instantiate(template, parent);
        var copied = copy.RequireComponent<Holder>();

        Assert.NotSame(label, copied.Target);
        // A reference to a node inside the template is redirected to the matching node of the
        // copy, while one to a node outside is kept as it is. Lists follow the same rule, and the
        // template's own list is left unchanged.
        Assert.Same(copy.Find("Label"), copied.Target);
        Assert.Same(holder.Outside, copied.Outside);
        Assert.Same(copy.Find("Label"), Assert.Single(copied.Items));
        Assert.Same(label, Assert.Single(holder.Items));
        Assert.Same(parent, copy.Parent);
        // The copy wakes because its parent is in the scene. The template was never placed, so it
        // stays asleep.
        Assert.True(copied.Awakened);
        Assert.False(holder.Awakened);
    }

    [Fact]
    public void A_node_kept_across_scenes_survives_a_scene_change_and_the_rest_is_destroyed()
    {
        var scenes = new Scenes.SceneRegistry()
            .Register(0, "first", scene => { scene.AddRoot("Music").KeepAcrossScenes(); scene.AddRoot("Screen"); })
            .Register(1, "second", scene => scene.AddRoot("Other"));
        using var test = new TestWorld(scenes);
        test.World.Scenes.Load(0);
        var music = test.World.Find("Music")!;
        var screen = test.World.Find("Screen")!;

        test.World.Scenes.Load(1);

        // No step is run after Load, so the old scene's nodes must already be destroyed when it
        // returns.
        Assert.False(music.IsDestroyed);
        Assert.True(screen.IsDestroyed);
        Assert.Same(music, test.World.Find("Music"));
        Assert.NotNull(test.World.Find("Other"));
        Assert.Equal(1, test.World.Scenes.ActiveIndex);
    }

    private sealed class Holder : Behaviour
    {
        public Node? Target;
        public Node? Outside;
        public List<Node> Items = [];

        /// <summary>
        /// Makes the inherited property readable by the test, which is not a subclass of Behaviour.
        /// </summary>
        public new bool Awakened => base.Awakened;
    }
}

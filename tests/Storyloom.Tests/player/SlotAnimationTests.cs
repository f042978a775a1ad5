/*
 * Checks the animations of a slot: how their steps are placed on a timeline, what they change on
 * backgrounds, texts and entities, and how bad or oversized values are handled. Most tests go
 * through Animated, which opens an episode with one animated slot, then step the host's clock and
 * read the node's position, scale, opacity or picture. Manager_Slot is the component on the slot
 * that holds the timeline in mySequence and switches itself off when there is nothing left to
 * play.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SlotAnimationTests
{
    /// <summary>
    /// The starting values matter to the tests: the hero's x and y angles are not zero, so losing
    /// them would show, and the lamp starts half transparent, so a fade to 1 can be seen.
    /// </summary>
    private static readonly string Hero = """
        <entity><name>hero</name><sprite>char/iris_neutral.png</sprite><position x="0" y="0"/><rotation x="10" y="20" z="0"/><scale x="1" y="1"/></entity>
        <entity><name>lamp</name><sprite>prop/lantern_off.png</sprite><position x="200" y="0"/><scale x="1" y="1"/><opacity>0.5</opacity></entity>
        """;

    [Fact]
    public void Background_moves_and_scales_reach_their_values()
    {
        // The second animation is inserted at 0 and runs beside the first. Without the insert it
        // would wait for the first to end and might miss the 1.2 seconds stepped below.
        using var screen = Animated(Animation("background,position,x", "120") + Animation("background,scale,y", "1.5", insert: "0"));
        var background = Find(screen, "background - a");

        screen.Host.StepSeconds(1.2f);

        Assert.Equal(120, background.Rect.LocalPosition.X, 3);
        Assert.Equal(new Vector2(1, 1.5f), new Vector2(background.Rect.LocalScale.X, background.Rect.LocalScale.Y));
    }

    [Fact]
    public void An_inserted_text_opacity_of_1_hides_the_text_at_once_and_shows_it_at_its_time()
    {
        // The text is switched off as soon as the slot opens, not when the step begins. It is
        // still off at 1.8 seconds and on at 2.2, after the start at 2.
        using var screen = Animated(Animation("text,opacity", "1", easeTime: 0.3f, insert: "2"));
        var text = screen.Slots[0].Children.Single(n => n.Name == "LabelParent");
        Assert.False(text.ActiveSelf);

        screen.Host.StepSeconds(1.8f);
        Assert.False(text.ActiveSelf);

        screen.Host.StepSeconds(0.4f);
        Assert.True(text.ActiveSelf);
    }

    /// <summary>
    /// The cases reach the limit in different ways: 3e38 seconds played twice is more than a float
    /// can hold, 1000 seconds times 1000 loops is a million seconds, and the last is short but
    /// starts at 1e30.
    /// </summary>
    [Theory]
    [InlineData(3e38f, 2, "yoyo", null)]
    [InlineData(1000f, 1000, "restart", null)]
    [InlineData(1f, 1, "", "1e30")]
    public void An_animation_too_long_to_play_is_cut_to_the_limit_with_a_warning_naming_the_passage(float easeTime, int loops, string loopType, string? insert)
    {
        // Begun before the screen opens, so that warnings logged while the slot is being built are
        // caught.
        using var capture = LogCapture.Begin();
        using var screen = Animated(Animation("background,position,x", "120", easeTime: easeTime, loops: loops, loopType: loopType, insert: insert));
        var sequence = Runner(screen).mySequence!;

        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.StartsWith("Slot a: the animation background,position,x is longer than an animation may play", StringComparison.Ordinal));
        // The upper bound is three times the limit, so the whole timeline may be longer than
        // MaximumSeconds. The lower bound shows that the animation was shortened and not dropped.
        Assert.InRange(sequence.TotalDuration, 1f, 3 * TweenLimits.MaximumSeconds);
        screen.Host.StepSeconds(0.5f);
        Assert.True(sequence.Elapsed > 0);
    }

    [Fact]
    public void A_rotation_about_z_keeps_the_other_two_angles()
    {
        using var screen = Animated(Animation("entity,hero,rotation,z", "15"), Hero);

        screen.Host.StepSeconds(1.2f);

        Assert.Equal(new Vector3(10, 20, 15), Find(screen, "hero - a").Rect.LocalRotation);
    }

    [Fact]
    public void Entities_take_their_opacity_and_fade_their_own_picture()
    {
        using var screen = Animated(Animation("entity,lamp,opacity", "1"), Hero);
        var lamp = Find(screen, "lamp - a").GetComponent<Picture>()!;
        Assert.Equal(0.5f, lamp.Color.A, 3);

        screen.Host.StepSeconds(1.2f);

        Assert.Equal(1f, lamp.Color.A, 3);
    }

    [Fact]
    public void A_half_opacity_on_a_target_without_its_own_picture_does_nothing()
    {
        // The text parent has no picture to fade and can only be switched on or off, so 0.5 adds
        // no step. The timeline still exists, but with a duration of 0.
        using var screen = Animated(Animation("text,opacity", "0.5"));
        var runner = screen.Slots[0].GetComponent<Manager_Slot>()!;

        Assert.True(screen.Slots[0].Children.Single(n => n.Name == "LabelParent").ActiveSelf);
        Assert.True(runner.canBeLaunched);
        Assert.Equal(0, runner.mySequence!.Duration);
    }

    [Fact]
    public void Appended_steps_follow_the_latest_end_and_inserted_ones_run_at_their_time()
    {
        using var first = Animated(
            Animation("background,position,x", "10", easeTime: 1)
            + Animation("background,scale,x", "2", easeTime: 0.5f, insert: "0")
            + Animation("background,position,y", "10", easeTime: 1));
        // The x move fills 0 to 1 and the inserted scale 0 to 0.5. The y move starts at the latest
        // end, 1, and not at the end of the step added last, which gives 2 and not 1.5.
        Assert.Equal(2, Runner(first).mySequence!.Duration, 3);
        // At 1.25 seconds the scale is done and the y move is a quarter of the way through its
        // time.
        first.Host.StepSeconds(1.25f);
        Assert.Equal(2, Find(first, "background - a").Rect.LocalScale.X, 3);
        Assert.InRange(Find(first, "background - a").Rect.LocalPosition.Y, 0.1f, 9.9f);

        // The inserted step runs from 3 to 4, so the appended one runs from 4 to 5.
        using var second = Animated(Animation("background,position,x", "10", easeTime: 1, insert: "3") + Animation("background,position,y", "10", easeTime: 1));
        Assert.Equal(5, Runner(second).mySequence!.Duration, 3);
    }

    [Fact]
    public void The_runner_turns_itself_off_once_its_timeline_has_completed()
    {
        using var screen = Animated(Animation("background,position,x", "10", easeTime: 0.5f));
        var runner = Runner(screen);
        Assert.False(runner.IsSequenceComplete());

        screen.Host.StepSeconds(1);

        Assert.True(runner.IsSequenceComplete());
        Assert.False(runner.Enabled);
    }

    [Fact]
    public void A_runner_without_animations_turns_off_after_half_a_second_and_never_reports_completion()
    {
        using var screen = new EpisodeScreenHarness(Episode(Slot("a", "e"), End("e"))).Open();
        var runner = Runner(screen);

        // Being switched off is not the same as being complete: code that waits for
        // IsSequenceComplete gets false here, even though the runner has stopped.
        screen.Host.StepSeconds(0.7f);

        Assert.False(runner.Enabled);
        Assert.False(runner.IsSequenceComplete());
    }

    [Fact]
    public void A_picture_swap_changes_the_entity_picture_at_its_time()
    {
        // Sprite names are the picture paths without their extension, which is why the checks
        // leave out ".png".
        using var screen = Animated(Animation("entity,lamp,image", "prop/lantern.png", insert: "0.5"), Hero);
        var lamp = Find(screen, "lamp - a").GetComponent<Picture>()!;
        Assert.Equal("prop/lantern_off", lamp.Sprite!.Name);

        screen.Host.StepSeconds(1);

        Assert.Equal("prop/lantern", lamp.Sprite!.Name);
    }

    [Fact]
    public void An_animation_of_a_missing_entity_is_skipped_with_a_warning_and_the_others_play()
    {
        // The animation with no target comes first, so the test also shows that skipping it does
        // not stop the ones after it.
        using var screen = Animated(Animation("entity,ghost,position,x", "10") + Animation("background,position,x", "50", insert: "0"));

        screen.Host.StepSeconds(1.2f);

        Assert.Contains(screen.Capture.Messages(LogLevel.Warning), m => m.Contains("entity,ghost,position,x", StringComparison.Ordinal));
        Assert.Equal(50, Find(screen, "background - a").Rect.LocalPosition.X, 3);
    }

    /// <summary>
    /// A capital letter or a missing one is enough to fall back to InSine, and so does "linear",
    /// which might be expected to have an ease of its own.
    /// </summary>
    [Theory]
    [InlineData("outBack", Ease.OutBack)]
    [InlineData("inOutBounce", Ease.InOutBounce)]
    [InlineData("inExpo", Ease.InExpo)]
    [InlineData("linear", Ease.InSine)]
    [InlineData("OutBack", Ease.InSine)]
    [InlineData("outbak", Ease.InSine)]
    [InlineData("", Ease.InSine)]
    public void Ease_names_are_matched_exactly_and_any_other_name_is_in_sine(string name, Ease ease) =>
        Assert.Equal(ease, Manager_Slot.GetEase(name));

    /// <summary>
    /// Yoyo is the fallback, so "Restart" with a capital letter gives Yoyo too.
    /// </summary>
    [Theory]
    [InlineData("restart", LoopType.Restart)]
    [InlineData("yoyo", LoopType.Yoyo)]
    [InlineData("Restart", LoopType.Yoyo)]
    [InlineData("", LoopType.Yoyo)]
    public void Restart_is_the_only_loop_type_that_does_not_play_backwards(string name, LoopType type) =>
        Assert.Equal(type, Manager_Slot.GetLoopType(name));

    /// <summary>
    /// Opening the screen also starts the animations, so time stepped by a test counts from there.
    /// </summary>
    private static EpisodeScreenHarness Animated(string animations, string entities = "") =>
        new EpisodeScreenHarness(Episode(Slot("a", "e", animations: animations, entities: entities), End("e"))).Open();

    private static Manager_Slot Runner(EpisodeScreenHarness screen) => screen.Slots[0].GetComponent<Manager_Slot>()!;

    /// <summary>
    /// Node names end in the passage id, as in "hero - a". A wrong name gives null, which shows up
    /// only where the result is used.
    /// </summary>
    private static Node Find(EpisodeScreenHarness screen, string name) => screen.Slots[0].FindDescendant(name)!;
}

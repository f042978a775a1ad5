/*
 * Runs tweens on nodes and their components inside a headless test world, where time moves only
 * when the host is stepped. A test starts its tweens, steps a chosen number of frames or seconds,
 * then reads the animated properties back. The expected values rest on a frame of 1/60 second, so
 * 15 frames make a quarter of a second.
 */
using System.Numerics;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class NodeTweenTests
{
    [Fact]
    public void A_node_tween_is_driven_by_the_frame_clock_and_lands_on_its_value()
    {
        using var test = new TestWorld();
        var node = test.Root();
        var done = false;
        node.Rect.TweenAnchoredPosition(new Vector2(300, -60), 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);

        // Fifteen frames are 0.25 s, half of the 0.5 s duration. With linear easing X is then half
        // of 300, which is 150.
        test.Host.StepFrames(15);
        Assert.Equal(150, node.Rect.AnchoredPosition.X, 1);
        Assert.False(done);

        test.Host.StepFrames(15);
        Assert.Equal(new Vector2(300, -60), node.Rect.AnchoredPosition);
        Assert.True(done);
    }

    [Fact]
    public void Each_animated_property_has_its_tween()
    {
        using var test = new TestWorld();
        var node = test.Root();
        var picture = node.AddComponent<Picture>(p => p.Type = PictureType.Filled);
        var group = node.AddComponent<OpacityGroup>();
        var audio = node.AddComponent<Audio.AudioSource>();
        node.Rect.TweenScale(0.8f, 0.2f);
        node.Rect.TweenRotation(new Vector3(0, 0, 90), 0.2f);
        node.Rect.TweenLocalPosition(new Vector3(10, 20, 0), 0.2f);
        // The anchors are tweened on a second node because moving them would also shift the local
        // position checked on the first.
        var label = test.Root("Label");
        label.Rect.TweenAnchorMin(new Vector2(0.5f, 0.6f), 0.2f);
        picture.TweenFillAmount(0.375f, 0.2f);
        picture.TweenAlpha(0.4f, 0.2f);
        group.TweenAlpha(0, 0.2f);
        audio.TweenVolume(0.25f, 0.2f);

        // Stepping past the 0.2 s duration ends the tweens, so the end values can be compared
        // exactly.
        test.Host.StepSeconds(0.25f);

        Assert.Equal(new Vector3(0.8f), node.Rect.LocalScale);
        Assert.Equal(new Vector3(0, 0, 90), node.Rect.LocalRotation);
        Assert.Equal(new Vector2(0.5f, 0.6f), label.Rect.AnchorMin);
        Assert.Equal(new Vector3(10, 20, 0), node.Rect.LocalPosition);
        Assert.Equal(0.375f, picture.FillAmount);
        Assert.Equal(0.4f, picture.Color.A);
        // The alpha tween must leave the other colour channels alone.
        Assert.Equal(1f, picture.Color.R);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(0.25f, audio.Volume);
    }

    [Fact]
    public void Destroying_a_node_kills_the_tweens_of_its_components_and_of_its_children()
    {
        using var test = new TestWorld();
        var node = test.Root();
        var child = node.AddChild("Child");
        var picture = child.AddComponent<Picture>();
        var killed = 0;
        node.Rect.TweenAnchoredPositionY(500, 1).OnKill(() => killed++);
        picture.TweenAlpha(0, 1).OnKill(() => killed++);
        var other = test.Root("Other");
        other.Rect.TweenAnchoredPositionY(500, 1);
        test.Host.StepFrames(3);

        node.Destroy();
        test.Host.Step();
        // The position is read after the step that follows Destroy, so any later change would come
        // from a tween still running.
        var frozen = node.Rect.AnchoredPosition.Y;
        test.Host.StepFrames(5);

        Assert.Equal(2, killed);
        Assert.Equal(frozen, node.Rect.AnchoredPosition.Y);
        // The one tween left belongs to the other root, which was not destroyed.
        Assert.Equal(1, test.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_yoyo_sequence_of_node_tweens_runs_on_frame_time()
    {
        using var test = new TestWorld();
        var node = test.Root();
        var sequence = test.World.Tweens.Sequence();
        sequence.Append(node.Rect.TweenScale(0.8f, 0.1f).SetEase(Ease.Linear));
        sequence.Append(node.Rect.TweenAnchoredPositionX(100, 0.1f).SetEase(Ease.Linear));
        sequence.SetLoops(2, LoopType.Yoyo);

        // The first pass takes 0.1 s for the scale and then 0.1 s for X, so X has just reached
        // 100.
        test.Host.StepSeconds(0.2f);
        Assert.Equal(100, node.Rect.AnchoredPosition.X, 2);

        // The second loop plays the sequence backwards, which returns X to 0 and then the scale to
        // 1.
        test.Host.StepSeconds(0.2f);
        Assert.Equal(0, node.Rect.AnchoredPosition.X, 2);
        Assert.Equal(1, node.Rect.LocalScale.X, 2);
    }
}

/*
 * Checks how raw touch, key, text and wheel events from the test host become the input state of a
 * frame. Each test feeds events to the host, steps it and then reads the world's Input, so an
 * assertion describes the latest frame. Edges such as a touch beginning, a key going down or typed
 * text hold for a single frame, which is why many checks are followed by another step.
 */
using System.Numerics;
using Storyloom.Engine.Input;

namespace Storyloom.Engine.Tests;

public class InputTests
{
    [Fact]
    public void A_press_moves_and_release_go_through_began_moved_stationary_and_ended_then_the_touch_is_gone()
    {
        using var test = new TestWorld();
        var input = test.World.Input;
        var host = test.Host;

        host.TouchDown(new Vector2(100, 200));
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));

        host.TouchMove(new Vector2(110, 190));
        host.Step();
        // The delta is measured from the previous frame's position: 110 - 100 = 10 and 190 - 200 =
        // -10.
        Assert.Equal(new Touch(0, new Vector2(110, 190), new Vector2(10, -10), TouchPhase.Moved), Assert.Single(input.Touches));

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);

        host.TouchUp();
        host.Step();
        // A released touch is still reported for one frame, at its last position and with no
        // movement, so that readers can react to the release. It is gone in the next frame.
        Assert.Equal(new Touch(0, new Vector2(110, 190), Vector2.Zero, TouchPhase.Ended), Assert.Single(input.Touches));

        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_first_touch_is_the_lowest_finger_and_a_second_fingers_release_leaves_it_alone()
    {
        using var test = new TestWorld();
        var host = test.Host;
        host.TouchDown(new Vector2(10, 10), finger: 0);
        host.TouchDown(new Vector2(50, 50), finger: 1);
        host.Step();

        host.TouchUp(finger: 1);
        host.Step();

        var input = test.World.Input;
        // The released finger still counts in this frame, so there are two touches, ordered by
        // finger.
        Assert.Equal(2, input.TouchCount);
        Assert.Equal((0, TouchPhase.Stationary), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Ended), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));
    }

    [Fact]
    public void Escape_is_the_back_key_and_key_edges_last_one_frame()
    {
        using var test = new TestWorld();
        var host = test.Host;
        var input = test.World.Input;

        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(input.BackPressed);

        host.Step();
        Assert.False(input.BackPressed);

        host.KeyDown(Key.A);
        host.Step();
        Assert.True(input.GetKeyDown(Key.A));
        // The key is still held here: GetKeyDown reports only the frame of the press, while GetKey
        // stays true until the release.
        host.Step();
        Assert.False(input.GetKeyDown(Key.A));
        Assert.True(input.GetKey(Key.A));
        host.KeyUp(Key.A);
        host.Step();
        Assert.True(input.GetKeyUp(Key.A));
    }

    [Fact]
    public void Typed_text_and_the_wheel_last_one_frame()
    {
        using var test = new TestWorld();
        test.Host.Type("é!");
        test.Host.Scroll(2, new Vector2(5, 5));
        test.Host.Step();
        Assert.Equal("é!", test.World.Input.TypedText);
        Assert.Equal(2, test.World.Input.WheelDelta);

        test.Host.Step();
        // Without new typing the text is an empty string, not null.
        Assert.Equal("", test.World.Input.TypedText);
        Assert.Equal(0, test.World.Input.WheelDelta);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Escape_closes_the_app_only_in_a_scene_that_quits_on_escape(bool quitOnEscape, bool expectQuit)
    {
        using var test = new TestWorld();
        // The flag belongs to the scene, so the same key press gives a quit request or none
        // depending on the active scene.
        test.World.Scenes.Active.QuitOnEscape = quitOnEscape;

        test.Host.PressKey(Key.Escape);
        test.Host.Step();

        Assert.Equal(expectQuit, test.Host.QuitRequested);
    }
}

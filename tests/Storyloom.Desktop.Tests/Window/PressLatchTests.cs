/*
 * Drives PressLatch one frame at a time and checks the button state it shows. Next takes the state
 * read now and the number of press and release events since the last frame, and returns the state
 * to show; Changed says whether that differs from the frame before. Clicks shorter than a frame
 * must still be seen, and the latch must end where the button really is.
 */
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Tests.Window;

public sealed class PressLatchTests
{
    /// <summary>
    /// Each frame is the button's state now (d down, u up) and the presses and releases the event stream
    /// saw since the last frame (the number after it, none without); the result is the state each frame shows.
    /// </summary>
    [Theory]
    [InlineData("a click inside one frame shows as a press, then a release", "u2 u u", "DUU")]
    [InlineData("a click held over frames is one press and one release", "d1 d d u1 u", "DDDUU")]
    [InlineData("two clicks inside one frame are two presses", "u4 u u u u", "DUDUU")]
    [InlineData("without an event stream the state is followed", "d d u d u", "DDUDU")]
    [InlineData("a press read before the state shows it is not counted twice", "u1 d d u1 u", "UDDUU")]
    [InlineData("a release read before the state shows it is not counted twice", "d1 d1 u u", "DDUU")]
    [InlineData("a click whose release is read a frame after its press still shows", "u1 u1 u u", "UDUU")]
    [InlineData("a press the state never shows is dropped after a frame", "u1 u u u", "UUUU")]
    [InlineData("a press with no release still releases when the button is up", "d1 u u", "DUU")]
    public void Every_press_shows_for_a_frame_and_ends_where_the_button_is(string _, string frames, string shown)
    {
        var latch = new PressLatch();
        var states = new List<char>();
        var previous = false;
        foreach (var frame in frames.Split(' '))
        {
            // With "u2 u u" the button is already up but two events came in: the first frame shows
            // the press, the second the release, and the third has nothing left, giving DUU. A
            // frame without a number passes zero events.
            var down = latch.Next(frame[0] == 'd', frame.Length > 1 ? int.Parse(frame[1..]) : 0);
            // As previous starts at false, this also requires a new latch to begin released.
            Assert.Equal(down != previous, latch.Changed);
            previous = down;
            states.Add(down ? 'D' : 'U');
        }

        Assert.Equal(shown, new string([.. states]));
    }

    [Fact]
    public void A_flood_of_events_is_bounded_and_ends_released()
    {
        var latch = new PressLatch();
        var changes = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            // All the events arrive in the first frame; the other 99 frames only let the latch
            // work through what it kept.
            latch.Next(down: false, events: frame == 0 ? 100_000 : 0);
            changes += latch.Changed ? 1 : 0;
        }

        // A frame shows at most one change, so the limit has to fit within the 100 frames. It also
        // has to be even, because the latch starts and ends released.
        Assert.Equal(PressLatch.MaximumWaiting, changes);
        Assert.False(latch.Down);
    }
}

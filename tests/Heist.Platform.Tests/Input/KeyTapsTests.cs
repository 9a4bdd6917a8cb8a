/*
 * Checks that KeyTaps collects the waiting key codes at BeginFrame and reports them as pressed
 * until the next BeginFrame, with a queue standing in for the keyboard.
 */
using Heist.Platform.Input;

namespace Heist.Platform.Tests.Input;

public sealed class KeyTapsTests
{
    [Fact]
    public void A_press_let_go_between_frames_counts_for_the_next_frame_only()
    {
        var queue = new Queue<int>();
        // Hands out one code a call, and 0 once the queue is empty.
        var taps = new KeyTaps(() => queue.Count > 0 ? queue.Dequeue() : 0);

        queue.Enqueue((int)Key.Enter);
        queue.Enqueue((int)Key.Escape);
        queue.Enqueue(9999); // a code beyond the table is passed over
        taps.BeginFrame();
        Assert.True(taps.Pressed(Key.Enter));
        Assert.True(taps.Pressed(Key.Escape));
        Assert.False(taps.Pressed(Key.Space));

        // Nothing new is waiting, so both earlier taps must lapse.
        taps.BeginFrame();
        Assert.False(taps.Pressed(Key.Enter));
        Assert.False(taps.Pressed(Key.Escape));
    }
}

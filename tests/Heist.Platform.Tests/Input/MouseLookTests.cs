using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Tests.Input;

public sealed class MouseLookTests
{
    // captured in the frames before and in this one, the right button held, whether the mouse turns the view
    [Theory]
    [InlineData(true, true, false, true)]    // captured: no button needed
    [InlineData(false, true, false, false)]  // the frame the cursor is taken: its jump to the middle is no turn
    [InlineData(false, false, false, false)] // free, no button: the mouse only points
    [InlineData(false, false, true, true)]   // free, right button held: the old way
    public void The_mouse_looks_while_the_cursor_is_captured_or_else_with_the_right_button(bool capturedBefore, bool captured, bool rightButton, bool looks)
    {
        var device = new NullInputDevice();
        using var log = new DebugLog(null, null, capture: true);
        bool now = capturedBefore;
        var input = new DeviceInput(device, new InputBindings(), log, () => 1f / 60f, () => now);
        input.Write(new InputFrame()); // the frame before
        now = captured;
        device.MouseButtons[1] = rightButton;
        device.MouseDelta = new Vector2(8f, 0f);
        var frame = new InputFrame();
        input.Write(frame);
        Assert.Equal(looks ? 2f : 0f, frame.Look.X, 3); // 8 pixels at 0.25 degrees a pixel
    }
}

using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;

namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The full-screen ad's share of the player's devices. While an ad is up it takes every click (the close
/// button closes it, the creative reports a click) and the close keys (Esc, Enter, Space, the pad's A and B close
/// it once its close is offered), and
/// blocks the game's devices so that nothing reaches the game or its interface underneath; the block is
/// lifted in the frame the ad goes.
/// </summary>
public sealed class AdScreenInput : IFrameSystem
{
    private readonly AdScreen _screen;
    private readonly InputSystem _input;
    private readonly Screen _window;
    private bool _pointerWasDown, _confirmWasDown;

    public AdScreenInput(AdScreen screen, InputSystem input, Screen window)
    {
        _screen = screen;
        _input = input;
        _window = window;
    }

    // After the network has updated its screen, before the interface and the game read the devices.
    public int Order => -955;

    public void OnFrameStart()
    {
        var device = _input.PlayerDevices;
        bool pointerDown = false;
        float x = 0, y = 0;
        for (int i = 0; i < device.PointerCount; i++)
        {
            var p = device.GetPointer(i);
            if (!p.Down) continue;
            pointerDown = true;
            // Pointers count from the bottom left; the ad's layout from the top left.
            x = p.Position.X;
            y = _window.Height - p.Position.Y;
            break;
        }
        bool confirmDown = device.IsKeyDown(Key.Escape) || device.IsKeyDown(Key.Enter) || device.IsKeyDown(Key.Space) ||
                           device.HasGamepad && (device.IsPadButtonDown(PadButton.A) || device.IsPadButtonDown(PadButton.B));

        if (_screen.IsShowing)
        {
            if (pointerDown && !_pointerWasDown) _screen.Click(x, y, _window.Width, _window.Height);
            else if (confirmDown && !_confirmWasDown) _screen.Close();
        }
        _pointerWasDown = pointerDown;
        _confirmWasDown = confirmDown;
        _input.DevicesBlocked = _screen.IsShowing;
    }
}

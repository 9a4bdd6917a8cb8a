using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Hosting;

/// <summary>
/// Keeps the window and the "display" settings in step: at start the screen takes the remembered fullscreen and
/// vertical sync; a change written by the options screen is handed to the window; fullscreen flipped by its key,
/// and a window resized by hand and left so for half a second, are remembered.
/// </summary>
public sealed class WindowSettings : IFrameSystem
{
    // A size counts as the player's once it has held this long: a drag or a return from fullscreen passes through others.
    private const float SettleSeconds = 0.5f;

    private readonly World _world;
    private readonly Screen _screen;
    private float _settled;
    private (int Width, int Height) _lastSize;
    // The remembered size as last handed to the window: only a change of it moves the window.
    private (int Width, int Height) _applied;

    public WindowSettings(World world, Screen screen)
    {
        _world = world;
        _screen = screen;
        Display = world.Settings.Section<DisplaySettings>(DisplaySettings.SectionName);
        screen.Fullscreen = Display.fullscreen;
        screen.VSync = Display.vsync;
        _applied = StartSize;
        world.Settings.Changed += OnChanged;
    }

    public int Order => 950;
    public DisplaySettings Display { get; }
    /// <summary>Hand-made window sizes are remembered (not when the command line gave the size, nor headless).</summary>
    public bool RememberSize { get; set; }

    /// <summary>The window's size at opening: the remembered one.</summary>
    public (int Width, int Height) StartSize => (Display.windowWidth, Display.windowHeight);

    private void OnChanged(string section)
    {
        if (section != DisplaySettings.SectionName) return;
        _screen.Fullscreen = Display.fullscreen;
        _screen.VSync = Display.vsync;
        if (StartSize == _applied) return;
        _applied = StartSize;
        _screen.RequestedSize = StartSize;
    }

    public void OnFrameEnd()
    {
        if (_screen.Fullscreen != Display.fullscreen)
        {
            Display.fullscreen = _screen.Fullscreen;
            _settled = 0f;
            _world.Settings.Save(DisplaySettings.SectionName);
        }
        var size = (_screen.Width, _screen.Height);
        if (!RememberSize || _screen.Fullscreen || _screen.RequestedSize != null || size != _lastSize)
        {
            _lastSize = size;
            _settled = 0f;
            return;
        }
        if (size == StartSize) return;
        _settled += _world.Time.UnscaledDeltaTime;
        if (_settled < SettleSeconds) return;
        (Display.windowWidth, Display.windowHeight) = _applied = size;
        _world.Settings.Save(DisplaySettings.SectionName);
    }
}

using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The size of the picture in pixels, as the host reports it each frame (1280 × 720 headless, unless a test
/// sets another), the monitor's, and what is asked of the window: fullscreen, vertical sync, a windowed size,
/// a captured cursor. The host follows the wishes at the start of each frame and reports what it did.
/// </summary>
public sealed class Screen : IFrameSystem
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Order => -1000;
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>The window host follows this; F11 flips it.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Frames shown in step with the monitor's refresh.</summary>
    public bool VSync { get; set; }
    /// <summary>A windowed size asked for (the options screen's); the host applies it once and clears it.</summary>
    public (int Width, int Height)? RequestedSize { get; set; }

    /// <summary>
    /// The game asks for the cursor to be hidden and held in the window, so that the mouse turns the view without
    /// a button held; the host captures it only while the window has the focus.
    /// </summary>
    public bool CaptureCursor { get; set; }
    /// <summary>Whether the host holds the cursor captured now: the mouse then looks, and points at nothing.</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>The monitor the window is on, in pixels (headless: a 1920 × 1080 one).</summary>
    public int MonitorWidth { get; private set; } = 1920;
    public int MonitorHeight { get; private set; } = 1080;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public void SetMonitorSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        MonitorWidth = width;
        MonitorHeight = height;
    }
}

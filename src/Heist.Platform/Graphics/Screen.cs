using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The size of the picture in pixels, as the host reports it each frame (1280 × 720 headless, unless a test
/// sets another), and the window's fullscreen wish.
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

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The window's comings and goings as events: focus lost and gained, minimised and restored. The window host
/// reports them when they happen; headless, code (a test) raises them. Handlers run on the game thread.
/// </summary>
public sealed class WindowEvents : IFrameSystem
{
    public int Order => -990;

    /// <summary>True when the window gained focus, false when it lost it.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>True when the window was minimised, false when it was restored.</summary>
    public event Action<bool>? MinimizedChanged;

    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }

    public void ReportFocus(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        FocusChanged?.Invoke(focused);
    }

    public void ReportMinimized(bool minimized)
    {
        if (minimized == Minimized) return;
        Minimized = minimized;
        MinimizedChanged?.Invoke(minimized);
    }
}

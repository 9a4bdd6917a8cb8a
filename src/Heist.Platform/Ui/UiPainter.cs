using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>What a graphic paints with: the backend and the screen height (to turn bottom-left pixels into top-left ones).</summary>
internal sealed class UiPainter
{
    public IRenderBackend Backend = null!;
    public int ScreenHeight;
}

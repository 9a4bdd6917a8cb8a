using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>Something that needs the scene drawn into a picture of its own before the interface is drawn (the minimap).</summary>
public interface IOffscreenView
{
    /// <summary>False when no picture is wanted this frame (inactive, or the last one is still fresh).</summary>
    bool WantsView(out RenderView view, out LayerMask layers);
}

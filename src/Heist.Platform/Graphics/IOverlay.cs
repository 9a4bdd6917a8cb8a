namespace Heist.Platform.Graphics;

/// <summary>Something drawn over the 3D picture (the interface canvases).</summary>
public interface IOverlay
{
    void Paint(IRenderBackend backend);
}

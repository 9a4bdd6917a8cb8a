namespace Heist.Platform.Graphics;

/// <summary>Something that needs parts of the scene drawn into pictures of its own before the frame's cameras and interface (the minimap).</summary>
public interface IOffscreenView
{
    /// <summary>Called once a frame: draws the views it needs this frame through the render system, or none.</summary>
    void DrawViews(RenderSystem render);

    /// <summary>The layers its views draw (batches are grouped so that a view draws whole ones).</summary>
    Core.LayerMask CullingMask => Core.LayerMask.Everything;
}

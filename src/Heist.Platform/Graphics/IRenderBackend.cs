using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// What the render system asks of a drawing device: the window's Raylib backend draws for real, the null
/// backend of the headless host records what would have been drawn. Called once per frame, in this order:
/// BeginFrame, views (each BeginView, meshes and batches, EndView), then the interface, then EndFrame.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(int width, int height);
    void BeginView(in RenderView view);
    void DrawMesh(MeshShape shape, in Matrix4x4 world, Material? material, Color tint);
    void DrawBatch(StaticBatch batch);
    void EndView();
    void DrawQuad(in UiQuad quad);
    /// <summary>Draws one line of text with its top-left corner at the point, in pixels.</summary>
    void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color);
    /// <summary>Width and height of one line of text in pixels.</summary>
    Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size);
    /// <summary>
    /// Fills the quad (its ellipse when round) from an offscreen picture made by earlier views, repeated without
    /// end in both directions (the minimap's ground): the point of the picture shown at a pixel is
    /// <paramref name="atCentre"/> + x × <paramref name="perPixelRight"/> + y × <paramref name="perPixelDown"/> for the
    /// pixel x right of and y below the quad's middle, in fractions of the picture's size from its first row.
    /// </summary>
    void DrawRepeatingPicture(int picture, in UiQuad quad, Vector2 atCentre, Vector2 perPixelRight, Vector2 perPixelDown);
    /// <summary>An offscreen picture is no longer needed: free it.</summary>
    void ReleasePicture(int target);
    void EndFrame();
    /// <summary>A batch is gone for good: free what the backend keeps for it.</summary>
    void Release(StaticBatch batch);
}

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
    /// <summary>
    /// Lays an offscreen picture made by an earlier view flat over the world rectangle from <paramref name="min"/>
    /// to <paramref name="max"/> (x and z) at height <paramref name="y"/>, beneath whatever this view draws after it.
    /// </summary>
    void DrawGroundPicture(int picture, Vector2 min, Vector2 max, float y);
    void EndView();
    void DrawQuad(in UiQuad quad);
    /// <summary>Draws one line of text with its top-left corner at the point, in pixels.</summary>
    void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color);
    /// <summary>Width and height of one line of text in pixels.</summary>
    Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size);
    /// <summary>Draws an offscreen picture made by an earlier view (the minimap) into the quad.</summary>
    void DrawViewPicture(int target, in UiQuad quad);
    /// <summary>An offscreen picture is no longer needed: free it.</summary>
    void ReleasePicture(int target);
    void EndFrame();
    /// <summary>A batch is gone for good: free what the backend keeps for it.</summary>
    void Release(StaticBatch batch);
}

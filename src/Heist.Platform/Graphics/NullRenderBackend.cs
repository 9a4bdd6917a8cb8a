using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// The headless host's drawing device: draws nothing and keeps a record of the last frame (views, meshes,
/// batches, interface rectangles and texts) for tests to read. Text is measured as if every character were
/// 0.55 of the size wide. The record reuses its buffers, so steady play allocates nothing.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public const float CharWidth = 0.55f;

    private readonly List<DrawnText> _texts = new();
    private readonly List<UiQuad> _quads = new();
    private readonly List<RenderView> _views = new();
    private char[] _chars = new char[1024];
    private int _charCount;

    public readonly record struct DrawnText(int Start, int Length, Vector2 TopLeft, float Size, Color Color);

    public int Frames { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int MeshDraws { get; private set; }
    public int BatchDraws { get; private set; }
    /// <summary>Renderers drawn through batches this frame.</summary>
    public int BatchedRenderers { get; private set; }
    /// <summary>Offscreen pictures drawn into the interface this frame (the minimaps' ground).</summary>
    public int PictureDraws { get; private set; }
    /// <summary>Offscreen pictures freed so far.</summary>
    public int ReleasedPictures { get; private set; }
    public IReadOnlyList<RenderView> Views => _views;
    public IReadOnlyList<UiQuad> Quads => _quads;
    public IReadOnlyList<DrawnText> Texts => _texts;

    public string TextOf(DrawnText t) => new(_chars, t.Start, t.Length);

    public IEnumerable<string> TextStrings() => _texts.Select(TextOf);

    public void BeginFrame(int width, int height)
    {
        Frames++;
        Width = width;
        Height = height;
        MeshDraws = BatchDraws = BatchedRenderers = PictureDraws = 0;
        _texts.Clear();
        _quads.Clear();
        _views.Clear();
        _charCount = 0;
    }

    public void BeginView(in RenderView view) => _views.Add(view);
    public void DrawMesh(MeshShape shape, in Matrix4x4 world, Material? material, Color tint) => MeshDraws++;

    public void DrawBatch(StaticBatch batch)
    {
        BatchDraws++;
        BatchedRenderers += batch.Renderers.Count;
    }

    public void EndView() { }
    public void DrawQuad(in UiQuad quad) => _quads.Add(quad);

    public void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        _texts.Add(new DrawnText(_charCount, text.Length, topLeft, size, color));
        _charCount += text.Length;
    }

    public Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size) => new(text.Length * size * CharWidth, size);

    public void DrawRepeatingPicture(int picture, in UiQuad quad, Vector2 atCentre, Vector2 perPixelRight, Vector2 perPixelDown) => PictureDraws++;
    public void ReleasePicture(int target) => ReleasedPictures++;
    public void EndFrame() { }
    public void Release(StaticBatch batch) { }
}

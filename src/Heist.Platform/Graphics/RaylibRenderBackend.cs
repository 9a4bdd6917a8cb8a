using System.Numerics;
using Heist.Platform.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Heist.Platform.Graphics;

/// <summary>
/// Draws for real through Raylib, in the window host. Set up on the first frame (the window must exist): the
/// lit shader, a mesh per built-in shape, and one material whose colour and texture are set per draw. Static
/// batches are merged into one mesh each, kept up to date in place as members join and leave. The world is
/// mirrored in X on its way to OpenGL, which turns every triangle's winding, so front faces are culled the other
/// way round.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private readonly RaylibAssets _assets;
    private readonly Mesh[] _shapes = new Mesh[6];
    private RaylibLitShader _lit = null!;
    private RMaterial _material;
    private bool _ready;
    private byte[] _text = new byte[256];
    // Offscreen pictures are drawn on a canvas of their size, then kept as plain textures: under the software
    // renderer, reading from a texture that is a render target costs the frame far more than reading a plain one.
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> _canvases = new();
    private readonly Dictionary<int, Texture2D> _pictures = new();
    private RenderTexture2D _canvas;
    private RenderView _drawing;

    public RaylibRenderBackend(string assetsRoot, DebugLog log) => _assets = new RaylibAssets(assetsRoot, log);

    public int DrawCalls { get; private set; }

    private void Setup()
    {
        _lit = new RaylibLitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = RaylibMeshes.Upload(ShapeGeometry.Of((MeshShape)i));
        _assets.Font(null); // also makes the interface's panels share the default font's texture
        _ready = true;
    }

    public void BeginFrame(int width, int height)
    {
        if (!_ready) Setup();
        DrawCalls = 0;
    }

    public void BeginView(in RenderView view)
    {
        _drawing = view;
        if (view.Target != 0)
        {
            _canvas = Canvas(view.TargetWidth, view.TargetHeight);
            Raylib.BeginTextureMode(_canvas);
        }
        if (view.ClearColor) Raylib.ClearBackground(ToRaylib(view.Background));
        else
        {
            // An overlay camera (held items) clears depth only: the clear obeys the colour mask.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        var pos = Flip(view.Position);
        var forward = Flip(Vector3.Transform(Vector3.UnitZ, view.Rotation));
        var up = Flip(Vector3.Transform(Vector3.UnitY, view.Rotation));
        bool ortho = view.OrthoHeight > 0f;
        var cam = new Camera3D(pos, pos + forward, up, ortho ? view.OrthoHeight : view.FieldOfView,
            ortho ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Rlgl.SetCullFace(0); // front: see the class comment
        _lit.SetView(view, pos, ortho ? 0f : view.FogDensity);
    }

    public void DrawMesh(MeshShape shape, in Matrix4x4 world, Material? material, Core.Color tint)
    {
        _lit.SetLook(material?.tiling ?? Vector2.One, material?.unlit ?? false);
        _material.Maps[0].Texture = _assets.Get(material?.MainTexture);
        _material.Maps[0].Color = ToRaylib(tint);
        Raylib.DrawMesh(_shapes[(int)shape], _material, Matrix4x4.Transpose(world * RaylibMeshes.Mirror));
        DrawCalls++;
    }

    public void DrawBatch(StaticBatch batch)
    {
        if (batch.BackendData is not RaylibBatchMesh mesh) batch.BackendData = mesh = new RaylibBatchMesh();
        mesh.Sync(batch);
        if (mesh.IsEmpty) return;
        _lit.SetLook(batch.Key.Tiling, batch.Unlit);
        _material.Maps[0].Texture = _assets.Get(batch.Texture);
        _material.Maps[0].Color = RColor.White;
        Raylib.DrawMesh(mesh.Mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
    }

    public void EndView()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        if (_drawing.Target == 0) return;
        Raylib.EndTextureMode();
        Keep(_drawing, _canvas);
        if (_drawing.Once && _canvases.Remove((_drawing.TargetWidth, _drawing.TargetHeight)))
            Raylib.UnloadRenderTexture(_canvas);
    }

    public void Release(StaticBatch batch)
    {
        (batch.BackendData as RaylibBatchMesh)?.Unload();
        batch.BackendData = null;
    }

    // ---- Interface -------------------------------------------------------------------------------------------

    public void DrawQuad(in UiQuad quad)
    {
        var color = ToRaylib(quad.Color);
        if (color.A == 0) return;
        var origin = quad.PivotFraction * quad.Size;
        if (quad.Texture != null)
        {
            var dest = new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y);
            var uv = new Rectangle(quad.UvMin.X, quad.UvMin.Y, quad.UvMax.X - quad.UvMin.X, quad.UvMax.Y - quad.UvMin.Y);
            // A small picture shown whole comes from the interface's shared texture, in the same batch as the text.
            bool whole = quad.UvMin.X >= 0f && quad.UvMin.Y >= 0f && quad.UvMax.X <= 1f && quad.UvMax.Y <= 1f;
            if (whole && _assets.TryShared(quad.Texture, out var atlas, out var at))
                Raylib.DrawTexturePro(atlas, new Rectangle(at.X + uv.X * at.Width, at.Y + uv.Y * at.Height, uv.Width * at.Width, uv.Height * at.Height), dest, origin, -quad.Rotation, color);
            else
            {
                var tex = _assets.Get(quad.Texture);
                Raylib.DrawTexturePro(tex, new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height), dest, origin, -quad.Rotation, color);
            }
        }
        else if (quad.Round)
        {
            var centre = quad.Pivot - origin + quad.Size * 0.5f;
            bool circle = MathF.Abs(quad.Size.X - quad.Size.Y) < 0.5f;
            // No segment count: Raylib picks as few as keep the rim within half a pixel of round (an icon needs a
            // dozen, the map's frame about thirty), which the interface's many small discs make worth it.
            if (circle && quad.RingWidth > 0f) Raylib.DrawRing(centre, MathF.Max(0f, quad.Size.X * 0.5f - quad.RingWidth), quad.Size.X * 0.5f, 0, 360, 0, color);
            else if (circle) Raylib.DrawCircleSector(centre, quad.Size.X * 0.5f, 0, 360, 0, color);
            else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, quad.Size.X * 0.5f, quad.Size.Y * 0.5f, color);
        }
        else if (quad.CornerRadius > 0.5f && quad.Rotation == 0f)
        {
            var rect = new Rectangle(quad.Pivot.X - origin.X, quad.Pivot.Y - origin.Y, quad.Size.X, quad.Size.Y);
            float roundness = Math.Clamp(quad.CornerRadius * 2f / MathF.Max(1f, MathF.Min(quad.Size.X, quad.Size.Y)), 0f, 1f);
            Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        }
        else Raylib.DrawRectanglePro(new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y), origin, -quad.Rotation, color);
        DrawCalls++;
    }

    public void DrawText(Font? font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Core.Color color)
    {
        if (text.IsEmpty) return;
        var f = _assets.Font(font);
        RaylibAssets.Encode(text, ref _text);
        fixed (byte* p = _text) Raylib.DrawTextEx(f, (sbyte*)p, topLeft, size, 0f, ToRaylib(color));
        DrawCalls++;
    }

    public Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size)
    {
        if (!_ready) return new Vector2(text.Length * size * NullRenderBackend.CharWidth, size);
        var f = _assets.Font(font);
        RaylibAssets.Encode(text, ref _text);
        fixed (byte* p = _text) return Raylib.MeasureTextEx(f, (sbyte*)p, size, 0f);
    }

    public void DrawRepeatingPicture(int picture, in UiQuad quad, Vector2 atCentre, Vector2 perPixelRight, Vector2 perPixelDown)
    {
        if (!_pictures.TryGetValue(picture, out var texture)) return;
        var centre = quad.Pivot + (new Vector2(0.5f) - quad.PivotFraction) * quad.Size;
        var half = quad.Size * 0.5f;
        var color = ToRaylib(quad.Color);
        Vector2 At(Vector2 p) => atCentre + (p.X - centre.X) * perPixelRight + (p.Y - centre.Y) * perPixelDown;
        // The texture after Begin: a change of draw mode starts a new draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (quad.Round)
        {
            // A fan of thin slices; the window's multisampling smooths its rim.
            for (int i = 0; i < RoundSlices; i++)
            {
                var (s0, c0) = MathF.SinCos(i * MathF.Tau / RoundSlices);
                var (s1, c1) = MathF.SinCos((i + 1) * MathF.Tau / RoundSlices);
                var p0 = centre + new Vector2(c0 * half.X, s0 * half.Y);
                var p1 = centre + new Vector2(c1 * half.X, s1 * half.Y);
                Vertex(centre, At(centre));
                Vertex(p1, At(p1));
                Vertex(p0, At(p0));
            }
        }
        else
        {
            Vector2 a = centre - half, b = centre + new Vector2(half.X, -half.Y), c = centre + half, d = centre + new Vector2(-half.X, half.Y);
            Vertex(a, At(a)); Vertex(d, At(d)); Vertex(c, At(c));
            Vertex(a, At(a)); Vertex(c, At(c)); Vertex(b, At(b));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private const int RoundSlices = 64;

    private static void Vertex(Vector2 at, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    public void ReleasePicture(int target)
    {
        if (_pictures.Remove(target, out var texture)) Raylib.UnloadTexture(texture);
    }

    public void EndFrame() => _assets.EndFrame();

    private RenderTexture2D Canvas(int width, int height)
    {
        if (_canvases.TryGetValue((width, height), out var canvas)) return canvas;
        canvas = Raylib.LoadRenderTexture(width, height);
        _canvases[(width, height)] = canvas;
        return canvas;
    }

    // The canvas is read back once, as the picture is made; the picture is then drawn from, many frames over.
    private void Keep(in RenderView view, RenderTexture2D canvas)
    {
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        int width = view.PictureWidth > 0 ? view.PictureWidth : image.Width, height = view.PictureHeight > 0 ? view.PictureHeight : image.Height;
        if (!_pictures.TryGetValue(view.Target, out var texture) || texture.Width != width || texture.Height != height)
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            var blank = Raylib.GenImageColor(width, height, ToRaylib(view.Background));
            texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            _pictures[view.Target] = texture;
        }
        if (view.PictureX >= 0 && view.PictureY >= 0 && image.Width <= width && image.Height <= height)
        {
            // Past the right or bottom edge, the view goes on from the left or top: up to four pieces.
            for (int y = 0; y < image.Height;)
            {
                int atY = (view.PictureY + y) % height, rows = Math.Min(image.Height - y, height - atY);
                for (int x = 0; x < image.Width;)
                {
                    int atX = (view.PictureX + x) % width, columns = Math.Min(image.Width - x, width - atX);
                    var at = new Rectangle(atX, atY, columns, rows);
                    if (columns == image.Width && rows == image.Height) Raylib.UpdateTextureRec(texture, at, image.Data);
                    else
                    {
                        var piece = Raylib.ImageFromImage(image, new Rectangle(x, y, columns, rows));
                        Raylib.UpdateTextureRec(texture, at, piece.Data);
                        Raylib.UnloadImage(piece);
                    }
                    x += columns;
                }
                y += rows;
            }
        }
        Raylib.UnloadImage(image);
    }

    public void Unload()
    {
        if (!_ready) return;
        foreach (var texture in _pictures.Values) Raylib.UnloadTexture(texture);
        _pictures.Clear();
        foreach (var canvas in _canvases.Values) Raylib.UnloadRenderTexture(canvas);
        _canvases.Clear();
        foreach (var m in _shapes) Raylib.UnloadMesh(m);
        _lit.Unload();
        _assets.Unload();
        _ready = false;
    }

    internal static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static RColor ToRaylib(Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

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
    private RaylibLitShader _sceneShader = null!, _clippedShader = null!, _lit = null!;
    private Shader _round, _ground, _clippedGround;
    private int _locGroundClip;
    private RMaterial _material;
    private bool _ready;
    private int _width, _height;
    // A view drawn inside the interface (the minimap): its fade, whether it clips, and whether the ground is being laid.
    private bool _inset, _clipping, _laying;
    private float _viewAlpha = 1f;
    private byte[] _text = new byte[256];
    private readonly Dictionary<int, RenderTexture2D> _pictures = new();
    private bool _inTexture;

    public RaylibRenderBackend(string assetsRoot, DebugLog log) => _assets = new RaylibAssets(assetsRoot, log);

    public int DrawCalls { get; private set; }

    private void Setup()
    {
        _sceneShader = new RaylibLitShader(clipped: false);
        _clippedShader = new RaylibLitShader(clipped: true);
        _lit = _sceneShader;
        _round = Raylib.LoadShaderFromMemory(RaylibShaders.PlainVertex, RaylibShaders.RoundFragment);
        _ground = Raylib.LoadShaderFromMemory(RaylibShaders.PlainVertex, RaylibShaders.GroundFragment);
        _clippedGround = Raylib.LoadShaderFromMemory(RaylibShaders.PlainVertex, RaylibShaders.Clipped(RaylibShaders.GroundFragment));
        _locGroundClip = Raylib.GetShaderLocation(_clippedGround, "clipEllipse");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = RaylibMeshes.Upload(ShapeGeometry.Of((MeshShape)i));
        _assets.Font(null); // also makes the interface's panels share the default font's texture
        _ready = true;
    }

    public void BeginFrame(int width, int height)
    {
        if (!_ready) Setup();
        _width = width;
        _height = height;
        DrawCalls = 0;
    }

    public void BeginView(in RenderView view)
    {
        _inset = view.ScreenSize.X >= 1f && view.ScreenSize.Y >= 1f;
        _viewAlpha = 1f - Math.Clamp(view.Fade, 0f, 1f);
        if (view.Target != 0)
        {
            var rt = Picture(view.Target, view.TargetWidth, view.TargetHeight);
            Raylib.BeginTextureMode(rt);
            _inTexture = true;
        }
        if (_inset) BeginInset(view);
        else if (view.ClearColor) Raylib.ClearBackground(ToRaylib(view.Background));
        else ClearDepth();
        var pos = Flip(view.Position);
        var forward = Flip(Vector3.Transform(Vector3.UnitZ, view.Rotation));
        var up = Flip(Vector3.Transform(Vector3.UnitY, view.Rotation));
        bool ortho = view.OrthoHeight > 0f;
        var cam = new Camera3D(pos, pos + forward, up, ortho ? view.OrthoHeight : view.FieldOfView,
            ortho ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        if (_inset && ortho)
        {
            // The camera's projection fits the whole target; an inset view fits its own rectangle.
            float halfHeight = view.OrthoHeight * 0.5f, halfWidth = halfHeight * view.ScreenSize.X / view.ScreenSize.Y;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, 0.01, 1000.0);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        Rlgl.SetCullFace(0); // front: see the class comment
        _lit.SetView(view, pos, ortho ? 0f : view.FogDensity);
    }

    // An overlay camera (held items) clears depth only: the clear obeys the colour mask (and the scissor).
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    // A view inside the interface draws in its rectangle only, over what is there, clipped to its ellipse if round.
    private void BeginInset(in RenderView view)
    {
        int x = (int)MathF.Round(view.ScreenMin.X), y = (int)MathF.Round(view.ScreenMin.Y);
        int w = (int)MathF.Round(view.ScreenSize.X), h = (int)MathF.Round(view.ScreenSize.Y);
        Raylib.BeginScissorMode(x, y, w, h);
        Rlgl.Viewport(x, _height - y - h, w, h);
        ClearDepth();
        _clipping = view.ClipRound;
        if (!_clipping) return;
        var ellipse = new Vector4(x + w * 0.5f, _height - y - h * 0.5f, w * 0.5f, h * 0.5f);
        _clippedShader.SetClip(ellipse);
        Raylib.SetShaderValue(_clippedGround, _locGroundClip, &ellipse, ShaderUniformDataType.Vec4);
        _lit = _clippedShader;
        _material.Shader = _lit.Shader;
    }

    public void DrawMesh(MeshShape shape, in Matrix4x4 world, Material? material, Core.Color tint)
    {
        EndGround();
        _lit.SetLook(material?.tiling ?? Vector2.One, material?.unlit ?? false);
        _material.Maps[0].Texture = _assets.Get(material?.MainTexture);
        _material.Maps[0].Color = ToRaylib(tint.WithAlpha(tint.A * _viewAlpha));
        Raylib.DrawMesh(_shapes[(int)shape], _material, Matrix4x4.Transpose(world * RaylibMeshes.Mirror));
        DrawCalls++;
    }

    public void DrawBatch(StaticBatch batch)
    {
        if (batch.BackendData is not RaylibBatchMesh mesh) batch.BackendData = mesh = new RaylibBatchMesh();
        mesh.Sync(batch);
        if (mesh.IsEmpty) return;
        EndGround();
        _lit.SetLook(batch.Key.Tiling, batch.Unlit);
        _material.Maps[0].Texture = _assets.Get(batch.Texture);
        _material.Maps[0].Color = new RColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(255f * _viewAlpha));
        Raylib.DrawMesh(mesh.Mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
    }

    public void DrawGroundPicture(int picture, Vector2 min, Vector2 max, float y)
    {
        if (!_pictures.TryGetValue(picture, out var rt)) return;
        if (!_laying)
        {
            // Laid flat and first, the ground neither hides nor is hidden by what follows: no depth test or depth written.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_clipping ? _clippedGround : _ground);
            _laying = true;
        }
        byte a = (byte)MathF.Round(255f * _viewAlpha);
        Rlgl.SetTexture(rt.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, a);
        // The picture's bottom row is its south edge (offscreen pictures are stored upside down); x is mirrored.
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-min.X, y, min.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(-max.X, y, min.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(-max.X, y, max.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-min.X, y, max.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    private void EndGround()
    {
        if (!_laying) return;
        _laying = false;
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    public void EndView()
    {
        EndGround();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        if (_inset)
        {
            Raylib.EndScissorMode();
            Rlgl.Viewport(0, 0, _width, _height);
            _inset = _clipping = false;
            _lit = _sceneShader;
            _material.Shader = _lit.Shader;
        }
        _viewAlpha = 1f;
        if (_inTexture)
        {
            Raylib.EndTextureMode();
            _inTexture = false;
        }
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
            var tex = _assets.Get(quad.Texture);
            var src = new Rectangle(quad.UvMin.X * tex.Width, quad.UvMin.Y * tex.Height, (quad.UvMax.X - quad.UvMin.X) * tex.Width, (quad.UvMax.Y - quad.UvMin.Y) * tex.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y), origin, -quad.Rotation, color);
        }
        else if (quad.Round)
        {
            var centre = quad.Pivot - origin + quad.Size * 0.5f;
            if (MathF.Abs(quad.Size.X - quad.Size.Y) < 0.5f) Raylib.DrawCircleSector(centre, quad.Size.X * 0.5f, 0, 360, 48, color);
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

    public void DrawViewPicture(int target, in UiQuad quad)
    {
        if (!_pictures.TryGetValue(target, out var rt)) return;
        var tex = rt.Texture;
        // Offscreen pictures are stored upside down.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y);
        if (quad.Round) Raylib.BeginShaderMode(_round);
        Raylib.DrawTexturePro(tex, src, dest, quad.PivotFraction * quad.Size, -quad.Rotation, ToRaylib(quad.Color));
        if (quad.Round) Raylib.EndShaderMode();
        DrawCalls++;
    }

    public void ReleasePicture(int target)
    {
        if (!_pictures.Remove(target, out var rt)) return;
        Raylib.UnloadRenderTexture(rt);
    }

    public void EndFrame() { }

    private RenderTexture2D Picture(int id, int width, int height)
    {
        if (_pictures.TryGetValue(id, out var rt) && rt.Texture.Width == width && rt.Texture.Height == height) return rt;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // Pictures laid side by side (the minimap's tiles) must not blend with their own far edge.
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pictures[id] = rt;
        return rt;
    }

    public void Unload()
    {
        if (!_ready) return;
        foreach (var rt in _pictures.Values) Raylib.UnloadRenderTexture(rt);
        _pictures.Clear();
        foreach (var m in _shapes) Raylib.UnloadMesh(m);
        _sceneShader.Unload();
        _clippedShader.Unload();
        Raylib.UnloadShader(_round);
        Raylib.UnloadShader(_ground);
        Raylib.UnloadShader(_clippedGround);
        _assets.Unload();
        _ready = false;
    }

    internal static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static RColor ToRaylib(Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

using System.Numerics;
using Heist.Platform.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Heist.Platform.Graphics;

/// <summary>
/// Draws for real through Raylib, in the window host. Set up on the first frame (the window must exist): the
/// lit shader, a mesh per built-in shape, and one material whose colour and texture are set per draw. Static
/// batches are merged into one mesh each, rebuilt only when their members change. The world is mirrored in X
/// on its way to OpenGL, which turns every triangle's winding, so front faces are culled the other way round.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private readonly RaylibAssets _assets;
    private readonly Mesh[] _shapes = new Mesh[6];
    private Shader _lit, _round;
    private RMaterial _material;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locFog, _locFogDensity, _locUnlit, _locTiling;
    private bool _ready;
    private Vector2 _tiling = new(-1f);
    private float _unlit = -1f;
    private int _width, _height;
    private byte[] _text = new byte[256];
    private readonly Dictionary<int, RenderTexture2D> _pictures = new();
    private bool _inTexture;

    private sealed class BatchMesh
    {
        public Mesh Mesh;
        public int Version = -1;
    }

    public RaylibRenderBackend(string assetsRoot, DebugLog log) => _assets = new RaylibAssets(assetsRoot, log);

    public int DrawCalls { get; private set; }

    private void Setup()
    {
        _lit = Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.LitFragment);
        _round = Raylib.LoadShaderFromMemory(RaylibShaders.PlainVertex, RaylibShaders.RoundFragment);
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locSky = Raylib.GetShaderLocation(_lit, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_lit, "groundAmbient");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFog = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_lit, "fogDensity");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _locTiling = Raylib.GetShaderLocation(_lit, "tiling");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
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
        if (view.Target != 0)
        {
            var rt = Picture(view.Target, view.TargetWidth, view.TargetHeight);
            Raylib.BeginTextureMode(rt);
            _inTexture = true;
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
        SetVec3(_locLightDir, Flip(Vector3.Normalize(view.LightDirection)));
        SetColor(_locLightColor, view.LightColor);
        SetColor(_locSky, view.SkyAmbient);
        SetColor(_locGround, view.GroundAmbient);
        SetVec3(_locViewPos, pos);
        SetColor(_locFog, view.Background);
        float fog = ortho ? 0f : view.FogDensity;
        Raylib.SetShaderValue(_lit, _locFogDensity, &fog, ShaderUniformDataType.Float);
        _tiling = new Vector2(-1f);
        _unlit = -1f;
    }

    public void DrawMesh(MeshShape shape, in Matrix4x4 world, Material? material, Core.Color tint)
    {
        SetLook(material?.tiling ?? Vector2.One, material?.unlit ?? false);
        _material.Maps[0].Texture = _assets.Get(material?.MainTexture);
        _material.Maps[0].Color = ToRaylib(tint);
        Raylib.DrawMesh(_shapes[(int)shape], _material, Matrix4x4.Transpose(world * RaylibMeshes.Mirror));
        DrawCalls++;
    }

    public void DrawBatch(StaticBatch batch)
    {
        if (batch.BackendData is not BatchMesh bm) batch.BackendData = bm = new BatchMesh();
        if (bm.Version != batch.Version)
        {
            if (bm.Version >= 0) Raylib.UnloadMesh(bm.Mesh);
            bm.Mesh = RaylibMeshes.Merge(batch);
            bm.Version = batch.Version;
        }
        if (bm.Mesh.VertexCount == 0) return;
        SetLook(batch.Key.Tiling, batch.Unlit);
        _material.Maps[0].Texture = _assets.Get(batch.Texture);
        _material.Maps[0].Color = RColor.White;
        Raylib.DrawMesh(bm.Mesh, _material, Matrix4x4.Identity);
        DrawCalls++;
    }

    public void EndView()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        if (_inTexture)
        {
            Raylib.EndTextureMode();
            _inTexture = false;
        }
    }

    public void Release(StaticBatch batch)
    {
        if (batch.BackendData is BatchMesh bm && bm.Version >= 0) Raylib.UnloadMesh(bm.Mesh);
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

    public void EndFrame() { }

    private RenderTexture2D Picture(int id, int width, int height)
    {
        if (_pictures.TryGetValue(id, out var rt) && rt.Texture.Width == width && rt.Texture.Height == height) return rt;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _pictures[id] = rt;
        return rt;
    }

    public void Unload()
    {
        if (!_ready) return;
        foreach (var rt in _pictures.Values) Raylib.UnloadRenderTexture(rt);
        _pictures.Clear();
        foreach (var m in _shapes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_round);
        _assets.Unload();
        _ready = false;
    }

    private void SetLook(Vector2 tiling, bool unlit)
    {
        if (tiling != _tiling)
        {
            _tiling = tiling;
            Raylib.SetShaderValue(_lit, _locTiling, &tiling, ShaderUniformDataType.Vec2);
        }
        float u = unlit ? 1f : 0f;
        if (u != _unlit)
        {
            _unlit = u;
            Raylib.SetShaderValue(_lit, _locUnlit, &u, ShaderUniformDataType.Float);
        }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, &v, ShaderUniformDataType.Vec3);

    private void SetColor(int loc, Core.Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(_lit, loc, &v, ShaderUniformDataType.Vec3);
    }

    internal static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static RColor ToRaylib(Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

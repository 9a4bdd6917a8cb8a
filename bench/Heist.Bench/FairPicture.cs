using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Heist.Bench;

/// <summary>
/// The fair yardstick: the scene's picture as a careful Raylib-cs program would draw it, knowing it holds still.
/// The same geometry (our shapes, not Raylib's), the same lighting shader, textures and fog, from the main camera;
/// still meshes merged once into one mesh per material and ground cell, moving ones drawn one by one; each frame
/// only what the camera can see (the game's own view test), near merged meshes first; then the recorded
/// interface. What it leaves to the game is everything a frame of play does besides: stepping the world, laying
/// out the interface, keeping batches and moving things up to date.
/// </summary>
public sealed unsafe class FairPicture
{
    private readonly RaylibLitShader _lit = new();
    private readonly Mesh[] _shapes = new Mesh[6];
    private RMaterial _material;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<Merged> _merged = new();
    private readonly List<Single> _singles = new();
    private readonly RecordedInterface _interface;
    private readonly RenderView? _view;
    private readonly float _aspect;

    private sealed class Merged
    {
        public Mesh Mesh;
        public Texture2D Texture;
        public Vector2 Tiling;
        public bool Unlit;
        public Vector3 Min, Max;
    }

    private readonly record struct Single(MeshRenderer Renderer, MeshShape Shape, Matrix4x4 Matrix, Vector3 Centre, float Radius, Texture2D Texture,
        Vector2 Tiling, bool Unlit, RColor Tint, bool SeeThrough);

    /// <summary>
    /// Each frame, the moving meshes are drawn where the live ones stand now, as a program that moves its things
    /// computes their matrices (for views that move; standing still, they stay where they were).
    /// </summary>
    public bool FollowMoving { get; set; }

    /// <param name="live">The scene, drawn at least once (so that the renderers it keeps still are known).</param>
    public FairPicture(LiveScene live, bool miniMaps = true) : this(live.World, live.Render, miniMaps) { }

    /// <param name="world">A world drawn at least once, by any backend (so that the renderers it keeps still are known).</param>
    public FairPicture(World world, RenderSystem render, bool miniMaps = true)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        for (int i = 0; i < _shapes.Length; i++) _shapes[i] = RaylibMeshes.Upload(ShapeGeometry.Of((MeshShape)i));
        var screen = render.Screen;
        _aspect = (float)screen.Width / Math.Max(1, screen.Height);
        if (render.MainCamera is { } main)
        {
            _view = render.ViewOf(main);
            var layers = main.cullingMask;
            var groups = new Dictionary<(int, int, string, bool, Vector2), List<MeshRenderer>>();
            foreach (var c in world.Components)
            {
                if (c is not MeshRenderer { IsActiveAndEnabled: true } r || !layers.Contains(r.SceneObject.Layer)) continue;
                var look = r.ActiveMaterial;
                string texture = look?.MainTexture?.path ?? "";
                if (r.Batch == null)
                {
                    RenderSystem.Bounds(r, out var centre, out var radius);
                    var tint = RecordedInterface.Rgba(RenderSystem.TintOf(r));
                    _singles.Add(new Single(r, r.shape, Matrix4x4.Transpose(r.LastMatrix * RaylibMeshes.Mirror), centre, radius,
                        Texture(look?.MainTexture), look?.tiling ?? Vector2.One, look?.unlit ?? false, tint, RenderSystem.IsSeeThrough(r)));
                    continue;
                }
                var p = r.LastMatrix.Translation;
                var key = ((int)MathF.Floor(p.X / RenderSystem.CellSize), (int)MathF.Floor(p.Z / RenderSystem.CellSize), texture,
                    look?.unlit ?? false, look?.tiling ?? Vector2.One);
                if (!groups.TryGetValue(key, out var members)) groups[key] = members = new List<MeshRenderer>();
                members.Add(r);
            }
            foreach (var (key, members) in groups)
            {
                var look = members[0].ActiveMaterial;
                _merged.Add(Merge(members, Texture(look?.MainTexture), key.Item5, key.Item4));
            }
            // Solid things first, see-through ones over them.
            _singles.Sort((a, b) => a.SeeThrough.CompareTo(b.SeeThrough));
        }
        _interface = new RecordedInterface(world, render, miniMaps);
    }

    /// <summary>Lets go of the world it was made from (the moving meshes then stay where they were).</summary>
    public void Detach()
    {
        FollowMoving = false;
        for (int i = 0; i < _singles.Count; i++) _singles[i] = _singles[i] with { Renderer = null! };
    }

    /// <summary>Meshes drawn the last frame: merged ones and single ones the camera sees.</summary>
    public int DrawCalls { get; private set; }
    public int MergedMeshes => _merged.Count;
    /// <summary>When the last frame's world was handed over (before the interface).</summary>
    public long WorldDrawn { get; private set; }

    /// <summary>A frame from where the main camera stood.</summary>
    public void Draw() => Draw(out _);

    /// <summary>A frame from another point of view (a moving camera).</summary>
    public void Draw(in RenderView view) => Draw(view, out _);

    /// <summary>A frame from where the main camera stood, and when the picture was handed over (before the swap).</summary>
    public void Draw(out long handedOver)
    {
        if (_view is RenderView view) Draw(view, out handedOver);
        else
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            _interface.Draw();
            handedOver = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }
    }

    private void Draw(in RenderView view, out long handedOver)
    {
        DrawCalls = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RecordedInterface.Rgba(view.Background));
        var eye = new Vector3(-view.Position.X, view.Position.Y, view.Position.Z);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var camera = new Camera3D(eye, eye + new Vector3(-forward.X, forward.Y, forward.Z), new Vector3(-up.X, up.Y, up.Z), view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.SetCullFace(0); // the mirror turns every triangle's winding, as in the game
        _lit.SetView(view, eye, view.FogDensity);
        var volume = new ViewVolume(view, _aspect);
        SortNearFirst(view.Position);
        for (int i = 0; i < _merged.Count; i++)
        {
            var m = _merged[i];
            if (!volume.Sees((m.Min + m.Max) * 0.5f, (m.Max - m.Min).Length() * 0.5f)) continue;
            _lit.SetLook(m.Tiling, m.Unlit);
            _material.Maps[0].Texture = m.Texture;
            _material.Maps[0].Color = RColor.White;
            Raylib.DrawMesh(m.Mesh, _material, Matrix4x4.Identity);
            DrawCalls++;
        }
        for (int i = 0; i < _singles.Count; i++)
        {
            var s = _singles[i];
            var matrix = s.Matrix;
            var (centre, radius) = (s.Centre, s.Radius);
            if (FollowMoving)
            {
                RenderSystem.Bounds(s.Renderer, out centre, out radius);
                matrix = Matrix4x4.Transpose(s.Renderer.LastMatrix * RaylibMeshes.Mirror);
            }
            if (!volume.Sees(centre, radius)) continue;
            _lit.SetLook(s.Tiling, s.Unlit);
            _material.Maps[0].Texture = s.Texture;
            _material.Maps[0].Color = s.Tint;
            Raylib.DrawMesh(_shapes[(int)s.Shape], _material, matrix);
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        WorldDrawn = System.Diagnostics.Stopwatch.GetTimestamp();
        _interface.Draw();
        handedOver = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
    }

    // Insertion sort by the distance from the eye to each mesh's box: no allocation, and nearly sorted already.
    private void SortNearFirst(Vector3 eye)
    {
        for (int i = 1; i < _merged.Count; i++)
        {
            var m = _merged[i];
            float d = Distance(m, eye);
            int j = i - 1;
            while (j >= 0 && Distance(_merged[j], eye) > d) { _merged[j + 1] = _merged[j]; j--; }
            _merged[j + 1] = m;
        }
    }

    private static float Distance(Merged m, Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, m.Min, m.Max), eye);

    private Texture2D Texture(Heist.Platform.Graphics.Texture? texture)
    {
        if (texture == null || texture.path.Length == 0)
            return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (_textures.TryGetValue(texture.path, out var t)) return t;
        t = Raylib.LoadTexture(Path.Combine(Game.AssetsRoot, texture.path));
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, texture.smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return _textures[texture.path] = t;
    }

    // One mesh of every member's triangles in mirrored world space, each member's colour baked into its vertices.
    private static Merged Merge(List<MeshRenderer> members, Texture2D texture, Vector2 tiling, bool unlit)
    {
        int count = members.Sum(r => ShapeGeometry.Of(r.shape).VertexCount);
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        var merged = new Merged { Texture = texture, Tiling = tiling, Unlit = unlit, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
        int at = 0;
        foreach (var r in members)
        {
            var g = ShapeGeometry.Of(r.shape);
            var m = r.LastMatrix * RaylibMeshes.Mirror;
            Matrix4x4.Invert(m, out var inverse);
            var normals = Matrix4x4.Transpose(inverse);
            var c = RecordedInterface.Rgba(RenderSystem.TintOf(r));
            RenderSystem.Bounds(r, out var centre, out var radius);
            merged.Min = Vector3.Min(merged.Min, centre - new Vector3(radius));
            merged.Max = Vector3.Max(merged.Max, centre + new Vector3(radius));
            for (int i = 0; i < g.VertexCount; i++, at++)
            {
                var p = Vector3.Transform(g.Positions[i], m);
                var n = Vector3.Normalize(Vector3.TransformNormal(g.Normals[i], normals));
                mesh.Vertices[at * 3] = p.X; mesh.Vertices[at * 3 + 1] = p.Y; mesh.Vertices[at * 3 + 2] = p.Z;
                mesh.Normals[at * 3] = n.X; mesh.Normals[at * 3 + 1] = n.Y; mesh.Normals[at * 3 + 2] = n.Z;
                mesh.TexCoords[at * 2] = g.Uvs[i].X; mesh.TexCoords[at * 2 + 1] = g.Uvs[i].Y;
                mesh.Colors[at * 4] = c.R; mesh.Colors[at * 4 + 1] = c.G; mesh.Colors[at * 4 + 2] = c.B; mesh.Colors[at * 4 + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        merged.Mesh = mesh;
        return merged;
    }
}

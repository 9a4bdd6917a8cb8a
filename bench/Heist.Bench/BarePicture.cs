/*
 * Draws a still copy of a LiveScene's current frame by direct Raylib calls. The constructor reads
 * the world once, turning meshes, camera, minimap places and the recorded interface into plain
 * lists; Draw then replays those lists and never looks at the world again, so later changes in the
 * scene do not show. The live scene's window must be open first, because meshes, font and textures
 * are loaded to the graphics card during construction. Draw opens and ends its own Raylib frame,
 * so it takes the place of a live frame and cannot run inside one.
 */
using System.Numerics;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Bench;

/// <summary>
/// A copy of a scene's picture drawn by plain Raylib-cs calls, the yardstick for our drawing: every active mesh
/// one by one with Raylib's own material from where the main camera stands, a textured picture where each
/// minimap is, then the interface's rectangles and texts as the interface lays them out (recorded once).
/// Nothing is culled, batched or laid out per frame. Without the minimaps it leaves out their pictures and
/// everything they draw in the interface, as the live frame does when they are switched off.
/// </summary>
public sealed class BarePicture
{
    /// <summary>
    /// Indexed by the numeric value of MeshShape, so the order of the array built in the
    /// constructor must follow that enum.
    /// </summary>
    private readonly Mesh[] _meshes;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Font _font;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<(MeshShape Shape, Matrix4x4 Matrix, RColor Color)> _parts = new();
    private readonly List<UiQuad> _quads = new();
    private readonly List<(string Text, Vector2 At, float Size, RColor Color)> _texts = new();
    private readonly List<Rectangle> _maps = new();
    private readonly Texture2D _mapPicture;
    /// <summary>
    /// Null when the scene has no main camera; Draw then skips all the meshes and clears to the
    /// default background.
    /// </summary>
    private readonly Camera3D? _camera;
    private readonly RColor _background = new(168, 213, 238, 255);

    public BarePicture(LiveScene live, bool miniMaps = true)
    {
        _meshes = new[]
        {
            Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 8, 14), Raylib.GenMeshCylinder(0.5f, 1, 14),
            Raylib.GenMeshSphere(0.5f, 8, 14), Raylib.GenMeshCone(0.5f, 1, 14), Raylib.GenMeshPlane(1, 1, 1, 1),
        };
        _material = Raylib.LoadMaterialDefault();
        _font = Raylib.LoadFontEx(Path.Combine(Game.AssetsRoot, Heist.Platform.Graphics.Font.DefaultPath), 64, null!, 0);
        // Multiplied on the right, the mirror acts last, in world space, and flips X. The
        // transpose then moves the translation from the bottom row, where System.Numerics keeps
        // it, to the last column, where Raylib reads it.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (var c in live.World.Components)
            if (c is MeshRenderer r && r.IsActiveAndEnabled)
                _parts.Add((r.shape, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror), Rgba(r.color)));
        if (live.Render.MainCamera is { } main)
        {
            var t = main.Transform;
            // The camera gets the same X flip as the meshes: a position of (-33, 0, 6) becomes
            // (33, 0, 6).
            static Vector3 F(Vector3 v) => new(-v.X, v.Y, v.Z);
            _camera = new Camera3D(F(t.Position), F(t.Position + t.Forward), F(t.Up), main.fieldOfView, CameraProjection.Perspective);
            _background = Rgba(main.background);
        }

        // The interface as it lays itself out now, recorded, and where the minimaps' pictures go.
        var maps = live.World.Components.OfType<MiniMap>().Where(m => m.IsActiveAndEnabled).ToList();
        var screenHeight = live.Render.Screen.Height;
        foreach (var map in maps)
        {
            // Must come before Paint below, so that the recording holds nothing these maps draw.
            if (!miniMaps) map.Enabled = false;
            var p = map.Transform.Position;
            var size = map.Rect.PixelSize;
            var pivot = map.Rect.Pivot;
            // Turns a height measured from the bottom into Raylib's top-left corner: on a 720 high
            // screen, a 200 high map with pivot 0.5 at Y 620 gets top 720 - 620 - 100 = 0.
            _maps.Add(new Rectangle(p.X - pivot.X * size.X, screenHeight - p.Y - (1f - pivot.Y) * size.Y, size.X, size.Y));
        }
        if (!miniMaps) _maps.Clear();
        if (_maps.Count > 0) _mapPicture = Raylib.LoadTextureFromImage(Raylib.GenImageChecked(256, 256, 32, 32, new RColor(200, 230, 170, 255), new RColor(90, 100, 110, 255)));
        var record = new NullRenderBackend();
        record.BeginFrame(live.Render.Screen.Width, live.Render.Screen.Height);
        live.World.GetSystem<UiSystem>()?.Paint(record);
        // Reaches the maps switched off above only because the list was fixed beforehand; a lazy
        // query would now filter them out.
        foreach (var map in maps) map.Enabled = true;
        _quads.AddRange(record.Quads);
        foreach (var text in record.Texts) _texts.Add((record.TextOf(text), text.TopLeft, text.Size, Rgba(text.Color)));
        foreach (var q in _quads)
            if (q.Texture is { path.Length: > 0 } tex && !_textures.ContainsKey(tex.path))
                _textures[tex.path] = Raylib.LoadTexture(Path.Combine(Game.AssetsRoot, tex.path));
    }

    public int MeshCount => _parts.Count;

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        if (_camera is Camera3D camera)
        {
            Raylib.BeginMode3D(camera);
            // Mirroring reverses the triangles' winding, so front faces are culled here to keep
            // the outsides visible; back-face culling returns after the loop.
            Rlgl.SetCullFace(0);
            var material = _material;
            for (int i = 0; i < _parts.Count; i++)
            {
                var (shape, m, color) = _parts[i];
                // Maps is a pointer, so this writes to the one shared material; the colour must be
                // set before each DrawMesh.
                unsafe { material.Maps[0].Color = color; }
                Raylib.DrawMesh(_meshes[(int)shape], material, m);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }
        for (int i = 0; i < _maps.Count; i++)
            Raylib.DrawTexturePro(_mapPicture, new Rectangle(0, 0, _mapPicture.Width, _mapPicture.Height), _maps[i], Vector2.Zero, 0f, RColor.White);
        for (int i = 0; i < _quads.Count; i++) DrawQuad(_quads[i]);
        for (int i = 0; i < _texts.Count; i++)
        {
            var (text, at, size, color) = _texts[i];
            Raylib.DrawTextEx(_font, text, at, size, 0, color);
        }
        Raylib.EndDrawing();
    }

    private void DrawQuad(in UiQuad q)
    {
        var color = Rgba(q.Color);
        // Raylib puts this point of the rectangle at the pivot and rotates about it: size 100 x 40
        // with fraction 0.5 gives (50, 20).
        var origin = q.PivotFraction * q.Size;
        var at = new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y);
        // A loaded texture wins over any shape. For rounded corners Raylib wants a share of half
        // the shorter side: radius 10 on 100 x 40 gives 20 / 40 = 0.5.
        if (q.Texture is { path.Length: > 0 } t && _textures.TryGetValue(t.path, out var tex))
        {
            var src = new Rectangle(q.UvMin.X * tex.Width, q.UvMin.Y * tex.Height, (q.UvMax.X - q.UvMin.X) * tex.Width, (q.UvMax.Y - q.UvMin.Y) * tex.Height);
            Raylib.DrawTexturePro(tex, src, at, origin, -q.Rotation, color);
        }
        else if (q.Round && q.RingWidth > 0f)
            Raylib.DrawRing(new Vector2(q.Pivot.X - origin.X + q.Size.X / 2, q.Pivot.Y - origin.Y + q.Size.Y / 2), MathF.Max(0f, q.Size.X / 2 - q.RingWidth), q.Size.X / 2, 0, 360, 0, color);
        else if (q.Round) Raylib.DrawEllipse((int)(q.Pivot.X - origin.X + q.Size.X / 2), (int)(q.Pivot.Y - origin.Y + q.Size.Y / 2), q.Size.X / 2, q.Size.Y / 2, color);
        else if (q.CornerRadius > 0.5f)
            Raylib.DrawRectangleRounded(new Rectangle(q.Pivot.X - origin.X, q.Pivot.Y - origin.Y, q.Size.X, q.Size.Y),
                Math.Clamp(q.CornerRadius * 2f / MathF.Max(1f, MathF.Min(q.Size.X, q.Size.Y)), 0f, 1f), 8, color);
        else Raylib.DrawRectanglePro(at, origin, -q.Rotation, color);
    }

    private static RColor Rgba(Heist.Platform.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

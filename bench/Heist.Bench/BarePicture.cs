using System.Numerics;
using Heist.Platform.Graphics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Bench;

/// <summary>
/// The naive copy of a scene's picture, drawn by plain Raylib-cs calls: every active mesh one by one with Raylib's
/// own shape meshes and default material (nothing textured, lit or fogged) from where the main camera stands,
/// then the recorded interface. Nothing is culled or merged. Kept beside the fair loop (<see cref="FairPicture"/>)
/// as the yardstick earlier figures used; it does not draw the same picture.
/// </summary>
public sealed class BarePicture
{
    private readonly Mesh[] _meshes;
    private readonly Raylib_cs.Material _material;
    private readonly List<(MeshShape Shape, Matrix4x4 Matrix, RColor Color)> _parts = new();
    private readonly RecordedInterface _interface;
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
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (var c in live.World.Components)
            if (c is MeshRenderer r && r.IsActiveAndEnabled)
                _parts.Add((r.shape, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror), Rgba(r.color)));
        if (live.Render.MainCamera is { } main)
        {
            var t = main.Transform;
            static Vector3 F(Vector3 v) => new(-v.X, v.Y, v.Z);
            _camera = new Camera3D(F(t.Position), F(t.Position + t.Forward), F(t.Up), main.fieldOfView, CameraProjection.Perspective);
            _background = Rgba(main.background);
        }
        _interface = new RecordedInterface(live.World, live.Render, miniMaps);
    }

    public int MeshCount => _parts.Count;

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        if (_camera is Camera3D camera)
        {
            Raylib.BeginMode3D(camera);
            Rlgl.SetCullFace(0);
            var material = _material;
            for (int i = 0; i < _parts.Count; i++)
            {
                var (shape, m, color) = _parts[i];
                unsafe { material.Maps[0].Color = color; }
                Raylib.DrawMesh(_meshes[(int)shape], material, m);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }
        _interface.Draw();
        Raylib.EndDrawing();
    }

    private static RColor Rgba(Heist.Platform.Core.Color c) => RecordedInterface.Rgba(c);
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Bench;

/// <summary>
/// One drawn frame of the showcase or the sandbox scene at 1280 × 720: our render system (static batches, the lit shader,
/// minimap, the whole interface) against a bare Raylib-cs loop that draws the same meshes one by one with
/// Raylib's own material and the same label texts. Needs a display: run it under
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Heist.Bench -- --filter '*RenderBench*'
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private World _world = null!;
    private RenderSystem _render = null!;
    private DebugLog _log = null!;
    private KeyValueStore _store = null!;
    private Mesh[] _meshes = null!;
    private Raylib_cs.Material _material;
    private Raylib_cs.Font _font;
    private readonly List<(MeshShape Shape, Matrix4x4 Matrix, RColor Color)> _bareMeshes = new();
    private readonly List<(string Text, Vector2 At, float Size, RColor Color)> _bareTexts = new();
    private Camera3D _camera;

    [Params("Showcase.json", "Sandbox.json")]
    public string Scene { get; set; } = "Showcase.json";

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench");
        Raylib.SetTargetFPS(0);
        var dir = Directory.CreateTempSubdirectory("heist-bench-").FullName;
        _log = new DebugLog(null, null, capture: false);
        _store = new KeyValueStore(null, _log);
        var scenes = SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot);
        _world = new World(_log, _store, new Settings(null, _log), 1, scenes, Game.Definition.CreateRegistry());
        PlatformSetup.Install(_world, new RaylibWindowHost(), null, Game.AssetsRoot);
        int index = scenes.IndexOf(Scene);
        _world.LoadNow(index);
        _render = _world.GetSystem<RenderSystem>()!;
        for (int i = 0; i < 30; i++)
        {
            _world.Frame(1f / 60f);
            Ours();
        }

        // The bare loop's copy of the same picture.
        _meshes = new[]
        {
            Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 8, 14), Raylib.GenMeshCylinder(0.5f, 1, 14),
            Raylib.GenMeshSphere(0.5f, 8, 14), Raylib.GenMeshCone(0.5f, 1, 14), Raylib.GenMeshPlane(1, 1, 1, 1),
        };
        _material = Raylib.LoadMaterialDefault();
        _font = Raylib.LoadFontEx(Path.Combine(Game.AssetsRoot, Heist.Platform.Graphics.Font.DefaultPath), 64, null!, 0);
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (var c in _world.Components)
        {
            if (c is MeshRenderer r && r.IsActiveAndEnabled)
                _bareMeshes.Add((r.shape, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror), new RColor(r.color.R8, r.color.G8, r.color.B8, r.color.A8)));
            if (c is TextLabel l && l.IsActiveAndEnabled && l.text.Length > 0)
            {
                var p = l.Transform.Position;
                _bareTexts.Add((l.text, new Vector2(p.X, 720 - p.Y), l.fontSize * 2f / 3f, RColor.White));
            }
        }
        var cam = _render.MainCamera!.Transform;
        Vector3 F(Vector3 v) => new(-v.X, v.Y, v.Z);
        _camera = new Camera3D(F(cam.Position), F(cam.Position + cam.Forward), F(cam.Up), _render.MainCamera.fieldOfView, CameraProjection.Perspective);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.CloseWindow();
        _store.Dispose();
        _log.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(168, 213, 238, 255));
        Raylib.BeginMode3D(_camera);
        Rlgl.SetCullFace(0);
        for (int i = 0; i < _bareMeshes.Count; i++)
        {
            var (shape, m, color) = _bareMeshes[i];
            unsafe { _material.Maps[0].Color = color; }
            Raylib.DrawMesh(_meshes[(int)shape], _material, m);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        for (int i = 0; i < _bareTexts.Count; i++)
        {
            var (text, at, size, color) = _bareTexts[i];
            Raylib.DrawTextEx(_font, text, at, size, 0, color);
        }
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Ours()
    {
        Raylib.BeginDrawing();
        _render.Render();
        Raylib.EndDrawing();
    }
}

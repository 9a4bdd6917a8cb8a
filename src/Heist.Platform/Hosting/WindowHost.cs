using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Heist.Platform.Hosting;

/// <summary>Runs the world in a native window through Raylib: real frame time, drawing, screenshots.</summary>
public sealed class WindowHost
{
    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly string _title;

    public WindowHost(World world, LaunchOptions options, string title)
    {
        _world = world;
        _options = options;
        _title = title;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, _title);
        if (!Raylib.IsWindowReady())
        {
            _world.Log.Error("The game window could not be opened (is there a display?).");
            return 2;
        }
        int fps = _world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        long frames = 0;
        bool first = true;
        while (!_world.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (_world.Time.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = _world.Time.TargetFrameRate);
            _world.Frame(first ? 1f / Math.Max(1, fps) : Raylib.GetFrameTime());
            first = false;
            Raylib.BeginDrawing();
            Draw();
            Raylib.EndDrawing();
            frames++;
            if (_options.ScreenshotFile != null && _world.Time.Time >= (_options.ScreenshotAt ?? 0f))
            {
                TakeScreenshot(_options.ScreenshotFile);
                break;
            }
            if (_options.Frames is long max && frames >= max) break;
        }
        Raylib.CloseWindow();
        return _world.ExitCode;
    }

    private void TakeScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _world.Log.Info($"Screenshot written to {full}");
        else _world.Log.Error($"The screenshot could not be written to {full}");
    }

    // A plain drawing of the scene's shapes; the lit renderer takes over from here.
    private void Draw()
    {
        var cam = _world.FindComponent<Graphics.Camera>();
        Raylib.ClearBackground(ToRaylib(cam?.background ?? new Core.Color(0.1f, 0.1f, 0.12f)));
        if (cam != null)
        {
            var t = cam.Transform;
            var camera = new Camera3D(Flip(t.Position), Flip(t.Position + t.Forward), Flip(t.Up), cam.fieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(camera);
            foreach (var c in _world.Components)
            {
                if (c is not MeshRenderer r || !r.IsActiveAndEnabled) continue;
                var p = Flip(r.Transform.Position);
                var s = r.Transform.LossyScale;
                var col = ToRaylib(r.color);
                switch (r.shape)
                {
                    case MeshShape.Sphere: Raylib.DrawSphere(p, 0.5f * s.X, col); break;
                    case MeshShape.Plane: Raylib.DrawPlane(p, new Vector2(s.X, s.Z), col); break;
                    case MeshShape.Cylinder: Raylib.DrawCylinder(p - new Vector3(0, 0.5f * s.Y, 0), 0.5f * s.X, 0.5f * s.X, s.Y, 16, col); break;
                    default:
                        Raylib.DrawCube(p, s.X, s.Y, s.Z, col);
                        Raylib.DrawCubeWires(p, s.X, s.Y, s.Z, new RColor(0, 0, 0, 60));
                        break;
                }
            }
            Raylib.EndMode3D();
        }
        Raylib.DrawText(_title, 20, 20, 28, RColor.RayWhite);
    }

    // The world is left-handed, OpenGL right-handed: mirroring X keeps +X on the right of the screen.
    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static RColor ToRaylib(Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}

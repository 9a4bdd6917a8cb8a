using System.Diagnostics;
using System.Globalization;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;
using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// Where a live frame's time goes beside the fair loop's, part by part, frames taken in turn as the report takes
/// them: the host's start of the frame (input, the window's state), the world's frame (every system and
/// component), the picture handed to the renderer, and the swap (where the software renderer finishes the
/// picture); then the fair loop's handing over and swap. Then, on their own, the parts of the world's frame that
/// can be run again without changing the game: each system's start and end of the frame, the interface's layout
/// and its painting into a recorder. Medians in milliseconds, one table; the machine is shared, so only the
/// parts' shares count.
/// </summary>
public static class Breakdown
{
    public static void Run(string what, int rounds)
    {
        using var live = what.Length > 2 && char.IsDigit(what[0]) && what[1] == ' ' ? LevelViews.Open(what) : Open(what);
        var fair = new FairPicture(live);
        var session = live.Session;
        var world = live.World;
        var ui = world.GetSystem<UiSystem>();
        var recorder = new NullRenderBackend();
        var parts = new Dictionary<string, double[]>(StringComparer.Ordinal);
        double[] Part(string name) => parts.TryGetValue(name, out var p) ? p : parts[name] = new double[rounds];
        for (int i = -60; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            float dt = session.Host.BeginFrame(world);
            long t1 = Stopwatch.GetTimestamp();
            world.Frame(dt);
            long t2 = Stopwatch.GetTimestamp();
            live.Render.Render();
            long t3 = Stopwatch.GetTimestamp();
            session.Host.EndFrame();
            long t4 = Stopwatch.GetTimestamp();
            fair.Draw(out long handedOver);
            long t5 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            Part("live: host's frame start (input, window)")[i] = Ms(t1 - t0);
            Part("live: world's frame")[i] = Ms(t2 - t1);
            Part("live: picture handed over")[i] = Ms(t3 - t2);
            var handed = live.Render.LastFrame;
            Part("live: of it, batches kept up to date")[i] = Ms(handed.Batches);
            Part("live: of it, offscreen views (the minimap)")[i] = Ms(handed.Offscreen);
            Part("live: of it, the cameras")[i] = Ms(handed.Cameras);
            Part("live: of it, the interface")[i] = Ms(handed.Overlays);
            Part("live: swap (the picture finished and shown)")[i] = Ms(t4 - t3);
            Part("live: whole")[i] = Ms(t4 - t0);
            Part("fair: picture handed over")[i] = Ms(handedOver - t4);
            Part("fair: of it, the world (the rest the interface)")[i] = Ms(fair.WorldDrawn - t4);
            Part("fair: swap (the picture finished and shown)")[i] = Ms(t5 - handedOver);
            Part("fair: whole")[i] = Ms(t5 - t4);
            if (ui != null)
            {
                Part("alone: interface layout")[i] = SideBySide.Timed(ui.Layout);
                recorder.BeginFrame(live.Render.Screen.Width, live.Render.Screen.Height);
                Part("alone: interface layout and painting, recorded")[i] = SideBySide.Timed(() => ui.Paint(recorder));
            }
            // What the window host asks the display every frame, or did: the monitor's two questions wait on the
            // display server, and are now asked once a second.
            Part("alone: which monitor (GetCurrentMonitor)")[i] = SideBySide.Timed(() => _ = Raylib.GetCurrentMonitor());
            Part("alone: its size (GetMonitorWidth, GetMonitorHeight)")[i] = SideBySide.Timed(() => _ = Raylib.GetMonitorWidth(0) + Raylib.GetMonitorHeight(0));
            Part("alone: focus, minimized, screen size, cursor, F11")[i] = SideBySide.Timed(() =>
                _ = Raylib.IsWindowFocused() && Raylib.IsWindowMinimized() && Raylib.GetScreenWidth() + Raylib.GetScreenHeight() > 0 &&
                    Raylib.IsCursorHidden() && Raylib.IsKeyPressed(KeyboardKey.F11));
            foreach (var system in world.Systems)
            {
                if (system is UiSystem or RenderSystem) continue;
                string name = system.GetType().Name;
                Part($"alone: {name} frame start and end")[i] = SideBySide.Timed(() => { system.OnFrameStart(); system.OnFrameEnd(); });
            }
        }
        var inv = CultureInfo.InvariantCulture;
        int liveDraws = (live.Render.Backend as RaylibRenderBackend)?.DrawCalls ?? 0;
        Console.WriteLine($"{what}: medians of {rounds} frames, in ms; draws: live {liveDraws} (3D and interface), {live.Render.Moving.Count} drawn alone, {live.Render.Batches.Count} batches; fair {fair.MergedMeshes} merged meshes, {fair.DrawCalls} (3D)");
        foreach (var (name, values) in parts.OrderBy(p => p.Key.StartsWith("alone", StringComparison.Ordinal)))
        {
            double median = SideBySide.Median(values);
            if (name.StartsWith("alone", StringComparison.Ordinal) && median < 0.005) continue;
            Console.WriteLine(string.Create(inv, $"  {name,-58} {median,8:0.000}  p99 {SideBySide.Percentile(values, 0.99),8:0.000}"));
        }
    }

    private static LiveScene Open(string scene)
    {
        var live = new LiveScene(scene);
        for (int i = 0; i < 60; i++) live.Frame();
        return live;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// A bare Raylib-cs window opened as the game opens its window (same size and flags, 60 frames a second),
/// drawing a line of text for a while: the yardstick for the game's resident memory.
/// </summary>
public static class BareWindow
{
    public static void Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Platform.Hosting.RaylibWindowHost.WindowFlags);
        Raylib.InitWindow(Platform.Hosting.RaylibWindowHost.DefaultWidth, Platform.Hosting.RaylibWindowHost.DefaultHeight, "bare");
        Raylib.SetTargetFPS(60);
        double end = Raylib.GetTime() + seconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("bare Raylib-cs window", 40, 40, 40, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}

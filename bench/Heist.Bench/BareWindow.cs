using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// A bare Raylib-cs window opened as the game opens its window (same size and flags, 60 frames a second),
/// drawing a line of text for a while: the yardstick for the game's resident memory. And the floor of every
/// frame figure: an empty frame (cleared and shown, nothing drawn) with and without the window's multisampling.
/// </summary>
public static class BareWindow
{
    /// <param name="frames">Frames drawn at 60 a second before the window closes.</param>
    public static void Run(int frames)
    {
        Open(Platform.Hosting.RaylibWindowHost.WindowFlags);
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("bare Raylib-cs window", 40, 40, 40, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    /// <summary>Prints the median time of an empty frame in milliseconds, the window with or without its multisampling.</summary>
    public static void EmptyFrames(bool multisampling, int frames)
    {
        var flags = Platform.Hosting.RaylibWindowHost.WindowFlags;
        Open(multisampling ? flags : flags & ~ConfigFlags.Msaa4xHint);
        Raylib.SetTargetFPS(0);
        var ms = new double[frames];
        for (int i = -60; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            if (i >= 0) ms[i] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        Raylib.CloseWindow();
        Console.WriteLine(SideBySide.Median(ms).ToString("0.000", CultureInfo.InvariantCulture));
    }

    internal static void Open(ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Platform.Hosting.RaylibWindowHost.DefaultWidth, Platform.Hosting.RaylibWindowHost.DefaultHeight, "bare");
    }
}

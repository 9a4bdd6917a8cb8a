using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Sandbox;
using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// The yardstick of a level's window run as a whole process (its resident memory, its first frame): a bare
/// Raylib-cs window that loads the same level and draws it as the fair loop does, and nothing else. The level is
/// read by the game's own code and its first frame run without a window (the quickest honest way to know what it
/// holds and where), then let go: what the process keeps is the window, the merged meshes, the textures, the
/// font and the recorded interface, as a program that only shows the level would keep.
/// </summary>
public static class FairWindow
{
    /// <param name="level">The level's index, from 0.</param>
    /// <param name="frames">Frames drawn at 60 a second before the window closes.</param>
    public static void Run(int level, int frames)
    {
        BareWindow.Open(RaylibWindowHost.WindowFlags);
        Raylib.SetTargetFPS(60);
        var fair = Load(level);
        // What reading the level left behind goes, and the memory it took is given back, as a program that never made
        // a game world would not have it (and as the game gives back what loading left behind).
        if (frames > 1) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++) fair.Draw();
        Console.WriteLine(FirstFrames.Memory());
        Raylib.CloseWindow();
    }

    private static FairPicture Load(int level)
    {
        ProcessState.Reset();
        AppController.SelectedLevel = level;
        var scenes = SandboxGame.Definition.ReadBuildList();
        using var session = GameSession.Create(new HeadlessHost(), SandboxGame.Definition, 1, null, scenes);
        var world = session.World;
        SandboxGame.Definition.Configure?.Invoke(world, new LaunchOptions());
        if (!world.LoadNow(BuildList.IndexOf(scenes, "Gameplay"))) throw new InvalidOperationException("The gameplay scene does not load.");
        world.Scenes.KeepScene = true;
        session.RunFrame(); // the level's first frame, drawn for nobody: its still renderers batched
        var fair = new FairPicture(world, world.GetSystem<RenderSystem>()!);
        fair.Detach();
        return fair;
    }
}

using BenchmarkDotNet.Running;
using Raylib_cs;

namespace Heist.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Heist.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Heist.Bench -- --pictures DIR   (what the render bench draws, both ways)
    public static void Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--pictures")
        {
            WritePictures(args[1]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void WritePictures(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var scene in BuildList.Scenes())
        {
            var live = new LiveScene(scene);
            for (int i = 0; i < 60; i++) live.Frame();
            Shoot(Path.Combine(dir, $"{scene}-live.png"));
            var bare = new BarePicture(live);
            bare.Draw();
            bare.Draw();
            Shoot(Path.Combine(dir, $"{scene}-bare.png"));
            live.Dispose();
        }
    }

    private static void Shoot(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(file));
        Raylib.UnloadImage(image);
    }
}

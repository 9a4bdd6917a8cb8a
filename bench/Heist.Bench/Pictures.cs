using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// What the frame figures draw, both ways, as PNG files: each scene of the build list and each level view, live and
/// as the bare loop draws it, to check that the yardstick draws the same picture.
/// </summary>
public static class Pictures
{
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var scene in BuildList.Scenes())
        {
            using var live = new LiveScene(scene);
            for (int i = 0; i < 60; i++) live.Frame();
            Shoot(live, Path.Combine(dir, $"{scene}"));
        }
        foreach (var view in LevelViews.Names())
        {
            using var live = LevelViews.Open(view);
            Shoot(live, Path.Combine(dir, $"Level-{view.Replace(' ', '-')}"));
        }
    }

    private static void Shoot(LiveScene live, string stem)
    {
        live.Frame();
        Save(stem + "-live.png");
        var bare = new BarePicture(live);
        bare.Draw();
        bare.Draw();
        Save(stem + "-bare.png");
    }

    private static void Save(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(file));
        Raylib.UnloadImage(image);
    }
}

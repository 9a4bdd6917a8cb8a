using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// What the frame figures draw, each way, as PNG files: each scene of the build list and each level view, live, as
/// the fair loop draws it and as the naive loop does, with how far each bare picture is from the live one (the share
/// of pixels off by more than a little, and the mean difference per channel), to check that the yardstick draws
/// the same picture.
/// </summary>
public static class Pictures
{
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var lines = new List<string> { "picture: pixels off by more than 24 in a channel, mean difference per channel (0-255), fair then naive" };
        foreach (var scene in BuildList.Scenes())
        {
            using var live = new LiveScene(scene);
            for (int i = 0; i < 60; i++) live.Frame();
            lines.Add(Shoot(live, Path.Combine(dir, $"{scene}")));
        }
        foreach (var view in LevelViews.Names())
        {
            using var live = LevelViews.Open(view);
            lines.Add(Shoot(live, Path.Combine(dir, $"Level-{view.Replace(' ', '-')}")));
        }
        File.WriteAllLines(Path.Combine(dir, "differences.txt"), lines);
        foreach (var line in lines) Console.WriteLine(line);
    }

    private static string Shoot(LiveScene live, string stem)
    {
        live.Frame();
        var shot = Save(stem + "-live.png");
        var fair = new FairPicture(live);
        fair.Draw();
        fair.Draw();
        var fairShot = Save(stem + "-fair.png");
        var naive = new BarePicture(live);
        naive.Draw();
        naive.Draw();
        var naiveShot = Save(stem + "-naive.png");
        var line = $"{Path.GetFileName(stem)}: {Difference(shot, fairShot)}; {Difference(shot, naiveShot)}";
        Raylib.UnloadImage(shot);
        Raylib.UnloadImage(fairShot);
        Raylib.UnloadImage(naiveShot);
        return line;
    }

    /// <summary>The share of pixels that differ by more than 24 in some channel, and the mean difference per channel.</summary>
    internal static unsafe string Difference(Image a, Image b)
    {
        int n = Math.Min(a.Width * a.Height, b.Width * b.Height);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        long off = 0, sum = 0;
        for (int i = 0; i < n; i++)
        {
            int most = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                sum += d;
                most = Math.Max(most, d);
            }
            if (most > 24) off++;
        }
        return FormattableString.Invariant($"{100.0 * off / Math.Max(1, n):0.0} % off, {sum / (3.0 * Math.Max(1, n)):0.0}");
    }

    internal static Image Save(string file)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(file));
        return image;
    }
}

using System.Globalization;
using BenchmarkDotNet.Running;

namespace Heist.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Heist.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Heist.Bench -- --report [--rounds N] [--runs N] [--write README.md]   (the README's performance table; needs a display)
    // dotnet run -c Release --project bench/Heist.Bench -- --pictures DIR   (what the render bench draws, each way, and how far apart)
    // dotnet run -c Release --project bench/Heist.Bench -- --bare-window FRAMES   (a bare window drawing a line of text, at 60 frames a second)
    // dotnet run -c Release --project bench/Heist.Bench -- --fair-window LEVEL FRAMES   (a bare window that loads the level and draws it as the fair loop does)
    // dotnet run -c Release --project bench/Heist.Bench -- --empty-frames 0|1 N   (the floor: N empty frames, without or with multisampling)
    // dotnet run -c Release --project bench/Heist.Bench -- --breakdown SCENE|"LEVEL PLACE" [ROUNDS]   (where a live frame's time goes beside the fair loop's)
    // dotnet run -c Release --project bench/Heist.Bench -- --moving "0 street"|"1 car" [ROUNDS] [DIR]   (a moving view; with DIR, its last pictures)
    // dotnet run -c Release --project bench/Heist.Bench -- --first-frames SCENE [LEVEL]   (a scene's first frames: time and memory)
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--pictures")
        {
            Pictures.Write(args[1]);
            return 0;
        }
        if (args.Length == 2 && args[0] == "--bare-window")
        {
            BareWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length == 3 && args[0] == "--fair-window")
        {
            FairWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length == 3 && args[0] == "--empty-frames")
        {
            BareWindow.EmptyFrames(args[1] == "1", int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length is 2 or 3 && args[0] == "--first-frames")
        {
            FirstFrames.Run(args[1], args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0);
            return 0;
        }
        if (args.Length is 2 or 3 && args[0] == "--breakdown")
        {
            Breakdown.Run(args[1], args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        if (args.Length is >= 2 and <= 4 && args[0] == "--moving")
        {
            Moving(args[1], args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300, args.Length == 4 ? args[3] : null);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--report") return RunReport(args);
        RunBenchmarks(args);
        return 0;
    }

    private static int RunReport(string[] args)
    {
        var options = new Report.Options();
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") options.Rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs") options.Runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--write") options.Readme = Path.GetFullPath(args[i + 1]);
        }
        options.Command = "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Heist.Bench -- " + string.Join(' ', args);
        return Report.Run(RepositoryRoot(), options);
    }

    // A moving view of the report on its own: "0 street" walks, "1 car" drives; with DIR, the last frame's pictures.
    private static void Moving(string view, int rounds, string? dir)
    {
        using var live = LevelViews.Open(view);
        var move = view.EndsWith("car", StringComparison.Ordinal) ? LevelViews.Drive(live) : LevelViews.Walk(live);
        var (fair, liveMs, p99, paired) = SideBySide.MeasureMoving(live, rounds, move, dir);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{view} moving: fair {fair:0.00} ms, live {liveMs:0.00} ms, live / fair {liveMs / fair:0.00} (paired {paired:0.00}), live p99 / median {p99 / liveMs:0.00}"));
    }

    // Kept apart so that the bare window's process never loads the benchmark library.
    private static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Heist.sln"))) return dir.FullName;
        throw new InvalidOperationException("The bench runs from inside the repository (bench/Heist.Bench/bin/...).");
    }
}

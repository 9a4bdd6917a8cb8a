using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Heist.Bench;

/// <summary>
/// The frame budget's figures, measured and written as the README's performance table: every scene of the build
/// list and the levels' busiest views against the fair and naive bare loops (<see cref="SideBySide"/>), what the minimap costs,
/// what steady play allocates, each level played headless by the bot, how fast a headless command-line run goes
/// including start-up, and the resident memory of a window run against a bare Raylib-cs window. Run under a
/// display (xvfb-run); the README gives the command.
/// </summary>
public static class Report
{
    public const string Begin = "<!-- performance table: written by the bench's --report; do not edit by hand -->";
    public const string End = "<!-- end of performance table -->";

    // The frame budget.
    private const double FrameRatioTarget = 1.0, LevelRatioTarget = 1.0, HitchTarget = 1.5;
    private const double MiniMapTargetMs = 0.1, HeadlessTarget = 250, LevelSpeedTarget = 300, ProcessSpeedTarget = 150, MemoryTarget = 1.2;
    private const int HeadlessFrames = 6000;
    private const int MemorySeconds = 20;

    public sealed class Options
    {
        public int Rounds = 500;
        public int Runs = 3;
        public string? Readme;
        public string Command = "";
    }

    public static int Run(string repo, Options options)
    {
        var inv = CultureInfo.InvariantCulture;
        var started = DateTime.UtcNow;
        var loadBefore = LoadAverage();
        var clock = Stopwatch.StartNew();
        bool allMet = true;
        var text = new StringBuilder();
        text.AppendLine(Begin);
        var body = new StringBuilder();
        var maps = new List<(string Where, SideBySide.Figures Figures)>();

        // The floor: what an empty frame costs in this window, with and without its multisampling.
        Console.WriteLine("report: the floor, empty frames");
        var (withMsaa, withoutMsaa) = Floor(options.Runs);
        body.AppendLine("| the floor: an empty frame at 1280 × 720 (cleared and shown), a bare Raylib-cs window in a process of its own, runs in turn | median | against no multisampling |");
        body.AppendLine("|---|---|---|");
        body.AppendLine(inv, $"| with the window's 4 × multisampling (as the game and both loops draw) | {Range(withMsaa, "0.00", " ms")} | {Median(withMsaa) / Median(withoutMsaa):0.00} |");
        body.AppendLine(inv, $"| without multisampling | {Range(withoutMsaa, "0.00", " ms")} | 1 |");
        body.AppendLine();

        // Frames of every scene, then of the levels' views.
        body.AppendLine(inv, $"| scene (target: live ≤ {FrameRatioTarget} × fair, p99 ≤ {HitchTarget} × median, 0 B) | fair loop, median | naive loop, median | live frame, median | live / fair (rounds paired) | live / naive | live p99 / median | fair p99 / median | minimap, whole (beyond the fair loop's square) | allocated per frame | met |");
        body.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var scene in BuildList.Scenes())
        {
            Console.WriteLine($"report: scene {scene}");
            using var live = new LiveScene(scene);
            for (int i = 0; i < 60; i++) live.Frame(); // past the starts and the batching of still things
            var f = SideBySide.Measure(live, options.Rounds);
            if (f.MiniMapMs != null) maps.Add(($"`{scene}`", f));
            bool met = f.Ratio <= FrameRatioTarget && f.Hitch <= HitchTarget && f.AllocatedPerFrame == 0;
            allMet &= met;
            body.AppendLine(inv, $"| `{scene}` | {Row(f)} | {Met(met)} |");
        }
        body.AppendLine();
        body.AppendLine(inv, $"| level view, gameplay scene (target: live ≤ {LevelRatioTarget} × fair, p99 ≤ {HitchTarget} × median, 0 B) | fair loop, median | naive loop, median | live frame, median | live / fair (rounds paired) | live / naive | live p99 / median | fair p99 / median | minimap, whole (beyond the fair loop's square) | allocated per frame | met |");
        body.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var view in LevelViews.Names())
        {
            Console.WriteLine($"report: level view {view}");
            using var live = LevelViews.Open(view);
            var f = SideBySide.Measure(live, options.Rounds);
            if (f.MiniMapMs != null) maps.Add(($"level view `{view}`", f));
            bool met = f.Ratio <= LevelRatioTarget && f.Hitch <= HitchTarget && f.AllocatedPerFrame == 0;
            allMet &= met;
            body.AppendLine(inv, $"| level {view[0] - '0' + 1}, {view[2..]} (`{view}`) | {Row(f)} | {Met(met)} |");
        }

        // A view that moves: the player walking down the street, the fair loop drawing the same camera path.
        body.AppendLine();
        body.AppendLine(inv, $"| moving view, gameplay scene (target: live ≤ {LevelRatioTarget} × fair, p99 ≤ {HitchTarget} × median) | fair loop, median | live frame, median | live / fair (rounds paired) | live p99 / median | met |");
        body.AppendLine("|---|---|---|---|---|---|");
        var moving = new (string View, string What, Func<LiveScene, Action<int>> Move)[]
        {
            ("0 street", "walking 20 m down the street and back", LevelViews.Walk),
            ("1 car", "driving 30 m down the road and back at 12 m/s", LevelViews.Drive),
        };
        foreach (var (view, what, move) in moving.Where(m => LevelViews.Names().Contains(m.View)))
        {
            Console.WriteLine($"report: moving view, {what} from {view}");
            using var live = LevelViews.Open(view);
            var (fair, liveMs, p99, paired) = SideBySide.MeasureMoving(live, options.Rounds, move(live));
            bool met = liveMs / fair <= LevelRatioTarget && p99 / liveMs <= HitchTarget;
            allMet &= met;
            body.AppendLine(inv, $"| level {view[0] - '0' + 1}, {what} from `{view}` | {fair:0.00} ms | {liveMs:0.00} ms | {liveMs / fair:0.00} ({paired:0.00}) | {p99 / liveMs:0.00} | {Met(met)} |");
        }

        // The minimap, from the same rounds.
        body.AppendLine();
        body.AppendLine(inv, $"| minimap, per frame (target ≤ {MiniMapTargetMs} ms beyond what the fair loop pays to show a picture there) | whole cost | the fair loop's square | beyond it | met |");
        body.AppendLine("|---|---|---|---|---|");
        foreach (var (where, f) in maps)
        {
            double whole = f.MiniMapMs!.Value, beyond = f.MiniMapBeyondPictureMs!.Value;
            bool met = beyond <= MiniMapTargetMs;
            allMet &= met;
            body.AppendLine(inv, $"| {where} | {whole:0.00} ms | {whole - beyond:0.00} ms | {beyond:0.00} ms | {Met(met)} |");
        }

        // Each level played headless by the bot, in this process.
        body.AppendLine();
        body.AppendLine(inv, $"| level played headless by the bot, route `win`, load to win panel | game time | wall time | times real time (target ≥ {LevelSpeedTarget}) | met |");
        body.AppendLine("|---|---|---|---|---|");
        for (int level = 0; level < 5; level++)
        {
            Console.WriteLine($"report: level {level} headless");
            var play = $"Gameplay win {level}";
            var (gameSeconds, wall) = Autoplay(play, options.Runs);
            double speed = gameSeconds / wall.Max();
            bool met = speed >= LevelSpeedTarget;
            allMet &= met;
            body.AppendLine(inv, $"| level {level + 1} | {gameSeconds:0.0} s | {Range(wall, "0.000", " s")} | {gameSeconds / wall.Max():0} to {gameSeconds / wall.Min():0} | {Met(met)} |");
        }

        // Whole processes: each level played headless by the bot as launched from the command line, with where its
        // time goes; then the sandbox's headless speed; then memory.
        body.AppendLine();
        body.AppendLine(inv, $"| `--headless --level N --autoplay`, the published game, wall time from launch to exit | game time | wall time | times real time (target ≥ {ProcessSpeedTarget}) | of it: the runtime's start and exit (`--version`) | loading and the first frame (`--frames 1`, less that) | playing | met |");
        body.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var row in HeadlessLevels(repo, options.Runs))
        {
            var speed = row.Whole.Select(s => row.GameSeconds / s).ToList();
            bool met = speed.Min() >= ProcessSpeedTarget;
            allMet &= met;
            double whole = Median(row.Whole), start = Median(row.Start), first = Median(row.FirstFrame);
            body.AppendLine(inv, $"| level {row.Level + 1} | {row.GameSeconds:0.0} s | {Range(row.Whole, "0.00", " s")} | {Range(speed, "0")} | {start:0.00} s | {first - start:0.00} s | {whole - first:0.00} s | {Met(met)} |");
        }

        body.AppendLine();
        body.AppendLine(inv, $"| headless `--headless --scene Sandbox --frames {HeadlessFrames}` ({HeadlessFrames / 60} s of game time), wall time from launch to exit | times real time (target ≥ {HeadlessTarget}) | met |");
        body.AppendLine("|---|---|---|");
        foreach (var (what, seconds, counts) in Headless(repo, options.Runs))
        {
            var speed = seconds.Select(s => HeadlessFrames / 60.0 / s).ToList();
            bool met = speed.Min() >= HeadlessTarget;
            if (counts) allMet &= met;
            body.AppendLine(inv, $"| {what} | {Range(speed, "0")} ({Range(seconds, "0.00", " s")}) | {(counts ? Met(met) : "")} |");
        }
        body.AppendLine();
        body.AppendLine(inv, $"| resident memory, peak over a {MemorySeconds} s window run at 1280 × 720, 4 × multisampling, 60 frames a second | MB | against the bare window (target ≤ {MemoryTarget}) | met |");
        body.AppendLine("|---|---|---|---|");
        var memory = Memory(repo, options.Runs);
        var bareMemory = memory[0].Megabytes;
        foreach (var (what, megabytes) in memory)
        {
            var ratios = megabytes.Select(m => m / bareMemory.Min()).ToList();
            bool bareRow = ReferenceEquals(megabytes, bareMemory);
            bool met = ratios.Max() <= MemoryTarget;
            if (!bareRow) allMet &= met;
            body.AppendLine(inv, $"| {what} | {Range(megabytes, "0")} | {(bareRow ? "1" : Range(ratios))} | {(bareRow ? "" : Met(met))} |");
        }

        text.AppendLine(inv, $"Measured {started:yyyy-MM-dd HH:mm} UTC on a {Environment.ProcessorCount}-core machine (`nproc`; {Cpu()}), in a window under Xvfb drawn by Mesa's software GL (llvmpipe) at 1280 × 720 with the window's 4 × multisampling; load average {loadBefore} at the start and {LoadAverage()} at the end, {clock.Elapsed.TotalMinutes:0} minutes in all. Rerun with:");
        text.AppendLine();
        text.AppendLine("```sh");
        text.AppendLine(options.Command);
        text.AppendLine("```");
        text.AppendLine();
        text.AppendLine(inv, $"Frames: each scene runs in the game's own frame loop (the world stepped with its real systems at 1/60 s a frame, then drawn) and, in turn in the same window, two bare Raylib-cs loops draw the same picture from the same camera. The fair loop is the yardstick: it draws what a careful Raylib-cs program would, the same meshes, lighting shader, textures and fog, still meshes merged once into one mesh per material and ground cell, only what the camera sees (the game's own view test), near meshes first; a plain textured square where each minimap is; the interface's rectangles and texts as laid out. The naive loop, the yardstick of earlier figures, draws every mesh one by one with Raylib's own shapes and default material (nothing culled, textured, lit or fogged). {options.Rounds} frames of each, taken alternately so that all see the same machine; the machine is shared with other work, so only ratios taken in one run count, not the milliseconds. Rounds paired: the median of each round's live over fair. The minimap's cost is the median of the differences between a live frame and the next one with the minimaps off. Allocation is what the game thread allocates per frame over two seconds of steady play, the least of three rounds. The levels' views play the level's opening, then stand the player where the most of the town is in view.");
        text.AppendLine();
        text.Append(body);
        text.AppendLine();
        text.AppendLine(allMet ? "Every target above is met." : "Not every target above is met: the rows marked **no** say which, with their figures.");
        text.AppendLine(End);

        Console.WriteLine(text);
        if (options.Readme != null) Write(options.Readme, text.ToString());
        return allMet ? 0 : 1;
    }

    private static string Met(bool met) => met ? "yes" : "**no**";

    private static string Row(in SideBySide.Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.FairMedianMs:0.00} ms | {f.NaiveMedianMs:0.00} ms | {f.LiveMedianMs:0.00} ms | {f.Ratio:0.00} ({f.PairedRatio:0.00}) | {f.NaiveRatio:0.00} | {f.Hitch:0.00} | {f.FairHitch:0.00} | {MiniMap(f)} | {f.AllocatedPerFrame} B");

    private static string MiniMap(in SideBySide.Figures f) =>
        f.MiniMapMs is double ms && f.MiniMapBeyondPictureMs is double beyond
            ? string.Create(CultureInfo.InvariantCulture, $"{ms:0.00} ms ({beyond:0.00} ms)") : "none";

    // ---- Levels played by the bot -------------------------------------------------------------------------------

    private static (double GameSeconds, List<double> Wall) Autoplay(string play, int runs)
    {
        var wall = new List<double>();
        double gameSeconds = 0;
        for (int i = 0; i < runs + 1; i++)
        {
            using var game = AutoplayBench.Prepare(play);
            var clock = Stopwatch.StartNew();
            gameSeconds = AutoplayBench.PlayThrough(game, play);
            double seconds = clock.Elapsed.TotalSeconds;
            if (game.World.ExitCode != 0) throw new InvalidOperationException($"The bot did not win {play} (status {game.World.ExitCode}).");
            if (i > 0) wall.Add(seconds); // the first run compiles what the others reuse
        }
        return (gameSeconds, wall);
    }

    // ---- Headless speed: the game's own executable, as a player would launch it -----------------------------------

    private static List<(string What, List<double> Seconds, bool Counts)> Headless(string repo, int runs)
    {
        var published = Publish(repo);
        var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
        var args = $"--headless --scene Sandbox --frames {HeadlessFrames} --data-dir \"{data}\"";
        var exe = Path.Combine(published, "Heist.Sandbox");
        var variants = new (string What, string? Env, bool Counts)[]
        {
            ("published (compiled ahead of time), profile-guided tier off: the game's settings", null, true),
            ("published, profile-guided tier on (the runtime's default)", "DOTNET_TieredPGO=1", false),
            ("published, ahead-of-time code not used (as `dotnet run` compiles everything on start)", "DOTNET_ReadyToRun=0", false),
        };
        var results = new List<(string, List<double>, bool)>();
        foreach (var (what, env, counts) in variants)
        {
            Console.WriteLine($"report: headless, {what}");
            var seconds = new List<double>();
            for (int i = 0; i < runs + 2; i++) seconds.Add(Timed(exe, args, env));
            seconds.Sort();
            results.Add((what, seconds.Skip(1).Take(runs).ToList(), counts)); // the fastest and the slowest left out
        }
        return results;
    }

    private sealed record LevelProcess(int Level, double GameSeconds, List<double> Whole, List<double> Start, List<double> FirstFrame);

    // Each kind of run taken in turn, round after round, so that all see the same machine.
    private static List<LevelProcess> HeadlessLevels(string repo, int runs)
    {
        var published = Publish(repo);
        var exe = Path.Combine(published, "Heist");
        var rows = new List<LevelProcess>();
        for (int level = 0; level < 5; level++)
        {
            Console.WriteLine($"report: level {level}, a whole headless process");
            var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
            var row = new LevelProcess(level, 0, new(), new(), new());
            double gameSeconds = 0;
            for (int i = 0; i < runs + 1; i++)
            {
                var (whole, output) = TimedWithOutput(exe, $"--headless --level {level} --autoplay --data-dir \"{data}\"", null);
                var start = Timed(exe, "--version", null);
                var first = Timed(exe, $"--headless --level {level} --frames 1 --data-dir \"{data}\"", null);
                if (i == 0) continue; // the first round fills the disk cache
                var m = System.Text.RegularExpressions.Regex.Match(output, @"won, ([0-9.]+) s of game time");
                if (!m.Success) throw new InvalidOperationException($"The bot did not win level {level + 1}: {output}");
                gameSeconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                row.Whole.Add(whole);
                row.Start.Add(start);
                row.FirstFrame.Add(first);
            }
            rows.Add(row with { GameSeconds = gameSeconds });
        }
        return rows;
    }

    private static double Median(List<double> values) => SideBySide.Median(values.ToArray());

    private static string? _published;

    // Once a report: the game as this checkout builds it.
    private static string Publish(string repo)
    {
        if (_published != null) return _published;
        var published = Path.Combine(Path.GetTempPath(), "heist-bench-published");
        // The sandbox's publish holds the game's executable beside its own.
        Console.WriteLine("report: publishing the game and its sandbox");
        Exec("dotnet", $"publish \"{Path.Combine(repo, "src", "Heist.Sandbox")}\" -c Release -o \"{published}\" -nologo -v quiet");
        return _published = published;
    }

    private static double Timed(string file, string args, string? env) => TimedWithOutput(file, args, env).Seconds;

    private static (double Seconds, string Output) TimedWithOutput(string file, string args, string? env)

    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (env != null) info.Environment[env.Split('=')[0]] = env.Split('=')[1];
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} exited with {p.ExitCode}: {errors.Result}");
        return (seconds, output + errors.Result);
    }

    // ---- The floor ------------------------------------------------------------------------------------------

    private static (List<double> With, List<double> Without) Floor(int runs)
    {
        var (file, prefix) = BenchItself();
        var with = new List<double>();
        var without = new List<double>();
        for (int i = 0; i < runs; i++)
            foreach (var msaa in new[] { true, false })
            {
                var (_, output) = TimedWithOutput(file, prefix + $"--empty-frames {(msaa ? 1 : 0)} 600", null);
                var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
                (msaa ? with : without).Add(double.Parse(last, CultureInfo.InvariantCulture));
            }
        return (with, without);
    }

    // This bench as a command of its own: its executable, or the runtime with its assembly.
    private static (string File, string Prefix) BenchItself()
    {
        var bench = Environment.ProcessPath!;
        return (bench, bench.EndsWith("dotnet", StringComparison.Ordinal) ? $"\"{typeof(Report).Assembly.Location}\" " : "");
    }

    // ---- Memory: the peak resident set of a whole window run ------------------------------------------------------

    private static List<(string What, List<double> Megabytes)> Memory(string repo, int runs)
    {
        var published = Path.Combine(Path.GetTempPath(), "heist-bench-published");
        var (game, sandbox) = (Path.Combine(published, "Heist"), Path.Combine(published, "Heist.Sandbox"));
        var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
        var (bench, prefix) = BenchItself();
        var bareArgs = prefix + $"--bare-window {MemorySeconds}";
        var cases = new (string What, string File, string Args)[]
        {
            ("bare Raylib-cs window (a line of text)", bench, bareArgs),
            ("the sandbox's window, `Sandbox`", sandbox, $"--scene Sandbox --frames {MemorySeconds * 60} --data-dir \"{data}\""),
            ("the game's window, `Gameplay`, level 1", game, $"--scene Gameplay --level 0 --frames {MemorySeconds * 60} --data-dir \"{data}\""),
        };
        var results = cases.Select(c => (c.What, new List<double>())).ToList();
        int runsEach = Math.Max(1, runs - 1);
        for (int i = 0; i < runsEach; i++)
            for (int k = 0; k < cases.Length; k++)
            {
                Console.WriteLine($"report: memory, {cases[k].What}");
                results[k].Item2.Add(PeakResidentMegabytes(cases[k].File, cases[k].Args));
            }
        return results;
    }

    private static double PeakResidentMegabytes(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        long peak = 0;
        while (!p.WaitForExit(100))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} exited with {p.ExitCode}");
        return peak / 1024.0;
    }

    // ---- Writing ----------------------------------------------------------------------------------------------

    private static void Write(string readme, string table)
    {
        var text = File.ReadAllText(readme);
        int begin = text.IndexOf(Begin, StringComparison.Ordinal), end = text.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin) throw new InvalidOperationException($"{readme} has no performance table to replace (the lines {Begin} and {End}).");
        File.WriteAllText(readme, text[..begin] + table.TrimEnd('\n', '\r') + text[(end + End.Length)..]);
        Console.WriteLine($"The performance table in {readme} is written.");
    }

    private static string Range(IEnumerable<double> values, string format = "0.00", string unit = "")
    {
        var list = values.ToList();
        var inv = CultureInfo.InvariantCulture;
        string a = list.Min().ToString(format, inv), b = list.Max().ToString(format, inv);
        return a == b ? a + unit : $"{a} to {b}{unit}";
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static string Cpu()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return "unknown processor";
    }

    private static void Exec(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} failed with {p.ExitCode}: {output}{errors.Result}");
    }
}

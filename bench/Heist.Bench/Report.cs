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
    private const double MiniMapTargetMs = 0.1, HeadlessTarget = 250, LevelSpeedTarget = 300, ProcessSpeedTarget = 150, MemoryTarget = 1.15, FirstFrameTarget = 1.3, PlayHitchTarget = 3;
    private const int HeadlessFrames = 6000;
    private const int MemorySeconds = 20;

    public sealed class Options
    {
        public int Rounds = 500;
        public int Runs = 3;
        public string? Readme;
        public string Command = "";
    }

    // BENCH_PARTS (comma-separated: floor, scenes, moving, inprocess, processes, solve, sandbox, memory, first, play) narrows a
    // run to those parts while working on them; such a run writes no README.
    private static readonly string[]? Parts = Environment.GetEnvironmentVariable("BENCH_PARTS")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static bool Wanted(string part) => Parts == null || Parts.Contains(part, StringComparer.Ordinal);

    public static int Run(string repo, Options options)
    {
        if (Parts != null && options.Readme != null) throw new InvalidOperationException("A run narrowed by BENCH_PARTS writes no README: it would leave out the other tables.");
        var inv = CultureInfo.InvariantCulture;
        var started = DateTime.UtcNow;
        var loadBefore = LoadAverage();
        var clock = Stopwatch.StartNew();
        bool allMet = true;
        var text = new StringBuilder();
        text.AppendLine(Begin);
        var body = new StringBuilder();
        var maps = new List<(string Where, SideBySide.Figures Figures)>();

        if (Wanted("floor"))
        {
            // The floor: what an empty frame costs in this window, with and without its multisampling.
            Console.WriteLine("report: the floor, empty frames");
            var (withMsaa, withoutMsaa) = Floor(options.Runs);
            body.AppendLine("| the floor: an empty frame at 1280 × 720 (cleared and shown), a bare Raylib-cs window in a process of its own, runs in turn | median | against no multisampling |");
            body.AppendLine("|---|---|---|");
            body.AppendLine(inv, $"| with the window's 4 × multisampling (as the game and both loops draw) | {Range(withMsaa, "0.00", " ms")} | {Median(withMsaa) / Median(withoutMsaa):0.00} |");
            body.AppendLine(inv, $"| without multisampling | {Range(withoutMsaa, "0.00", " ms")} | 1 |");
            body.AppendLine();

        }
        if (Wanted("scenes"))
        {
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

        }
        if (Wanted("moving"))
        {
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

        }
        if (Wanted("scenes"))
        {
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

        }
        if (Wanted("inprocess"))
        {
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

        }
        if (Wanted("processes"))
        {
            // Whole processes: each level played headless by the bot as launched from the command line, with where its
            // time goes; then the sandbox's headless speed; then memory.
            body.AppendLine();
            body.AppendLine(inv, $"| `--headless --level N --autoplay`, wall time from launch to exit | build | game time | wall time | times real time (target ≥ {ProcessSpeedTarget}, the native build: Linux's release) | of it: the runtime's start and exit (`--version`) | loading and the first frame (`--frames 1`, less that) | playing | met |");
            body.AppendLine("|---|---|---|---|---|---|---|---|---|");
            var builds = new (string Name, string Exe, bool Counts)[]
            {
                ("compiled ahead of time (`native.pubxml`, as released for Linux)", Path.Combine(PublishNative(repo), "Heist"), true),
                ("published with ReadyToRun code (`dotnet publish -c Release`)", Path.Combine(Publish(repo), "Heist"), false),
            };
            foreach (var (row, build) in HeadlessLevels(builds, options.Runs))
            {
                var speed = row.Whole.Select(s => row.GameSeconds / s).ToList();
                bool met = speed.Min() >= ProcessSpeedTarget;
                if (build.Counts) allMet &= met;
                double whole = Median(row.Whole), start = Median(row.Start), first = Median(row.FirstFrame);
                body.AppendLine(inv, $"| level {row.Level + 1} | {build.Name} | {row.GameSeconds:0.0} s | {Range(row.Whole, "0.00", " s")} | {Range(speed, "0")} | {start:0.00} s | {first - start:0.00} s | {whole - first:0.00} s | {(build.Counts ? Met(met) : "")} |");
            }

        }
        if (Wanted("solve"))
        {
            // The physics library's solve modes, on the same worlds in turn.
            Console.WriteLine("report: physics solve modes");
            body.AppendLine();
            body.AppendLine("| one physics step (0.02 s), the world's systems and components not counted, in this process, modes in turn | default solve mode (`Regular`) | `Deterministic` (the game's: a replay ends as its run did) | deterministic over default |");
            body.AppendLine("|---|---|---|---|");
            foreach (var f in SolveModes.Measure(options.Rounds))
                body.AppendLine(inv, $"| {f.World} | {f.RegularUs:0} µs | {f.DeterministicUs:0} µs | {f.Ratio:0.00} |");
        }
        if (Wanted("sandbox"))
        {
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
        }
        if (Wanted("memory"))
        {
            body.AppendLine();
            body.AppendLine(inv, $"| resident memory of a {MemorySeconds} s window run at 1280 × 720, 4 × multisampling, 60 frames a second, runs in turn | peak | steady (the median of the run's second half) | against the fair window: peak, steady (target ≤ {MemoryTarget}) | met |");
            body.AppendLine("|---|---|---|---|---|");
            var memory = Memory(repo, options.Runs);
            var fairMemory = memory[1];
            foreach (var (what, peak, steady, counts) in memory)
            {
                var ratio = (peak.Max() / fairMemory.Peak.Min(), steady.Max() / fairMemory.Steady.Min());
                bool met = ratio.Item1 <= MemoryTarget;
                if (counts) allMet &= met;
                string against = ReferenceEquals(peak, fairMemory.Peak) ? "1, 1" : counts ? string.Create(inv, $"{ratio.Item1:0.00}, {ratio.Item2:0.00}") : "";
                body.AppendLine(inv, $"| {what} | {Range(peak, "0", " MB")} | {Range(steady, "0", " MB")} | {against} | {(counts ? Met(met) : "")} |");
            }

        }
        if (Wanted("first"))
        {
            body.AppendLine();
            body.AppendLine(inv, $"| the window's first frame: wall time from launch to exit of a run of one frame, runs in turn | build | wall time | against its bare window (target ≤ {FirstFrameTarget}) | met |");
            body.AppendLine("|---|---|---|---|---|");
            foreach (var (what, build, seconds, yardstick) in FirstFrames(repo, options.Runs))
            {
                bool bare = yardstick == null;
                double ratio = bare ? 1 : Median(seconds) / Median(yardstick!);
                bool met = ratio <= FirstFrameTarget;
                bool counts = !bare && build.StartsWith("compiled ahead", StringComparison.Ordinal);
                if (counts) allMet &= met;
                body.AppendLine(inv, $"| {what} | {build} | {Range(seconds, "0.00", " s")} | {(bare ? "1" : ratio.ToString("0.00", inv))} | {(counts ? Met(met) : "")} |");
            }

        }
        if (Wanted("play"))
        {
            // Real play: the bot playing each level in the game's window, as a player launches it, the game's own
            // frame statistics read from its log.
            body.AppendLine();
            body.AppendLine(inv, $"| level played by the bot in the window (`--level N --autoplay --frame-stats`, the native build), one run each | frames | the first frame | median | slowest after the first (target ≤ {PlayHitchTarget} × median) | worst p99 / median of a 10 s span (target ≤ {HitchTarget}) | the slowest frame: the world, the picture handed over, shown | allocated in play (target ≤ 1 MB) | collections in play, generations 0, 1, 2 (target: no generation 2) | met |");
            body.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
            var exe = Path.Combine(PublishNative(repo), "Heist");
            for (int level = 0; level < 5; level++)
            {
                Console.WriteLine($"report: level {level} played by the bot in the window");
                var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
                var (_, output) = TimedWithOutput(exe, $"--level {level} --autoplay --frame-stats --data-dir \"{data}\"", null);
                var p = PlayFigures.Read(output) ?? throw new InvalidOperationException($"No frame statistics from level {level + 1}: {output}");
                bool met = p.Slowest <= PlayHitchTarget * p.Median && p.WorstSpan <= HitchTarget && p.AllocatedKb <= 1024 && p.Gen2 == 0;
                allMet &= met;
                body.AppendLine(inv, $"| level {level + 1} | {p.Frames} | {p.First:0} ms | {p.Median:0.00} ms | frame {p.SlowestFrame}, {p.Slowest:0.0} ms ({p.Slowest / p.Median:0.00}) | {p.WorstSpan:0.00} | {p.SlowWorld:0.0}, {p.SlowPicture:0.0}, {p.SlowShown:0.0} ms | {p.AllocatedKb} KB | {p.Gen0}, {p.Gen1}, {p.Gen2} | {Met(met)} |");
            }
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

    // What --frame-stats tells of a level's play, read from the game's log lines.
    private sealed record PlayFigures(long Frames, double First, double Median, long SlowestFrame, double Slowest, double WorstSpan,
        long AllocatedKb, int Gen0, int Gen1, int Gen2, double SlowWorld, double SlowPicture, double SlowShown)
    {
        private const string Number = @"([0-9.]+)";

        public static PlayFigures? Read(string log)
        {
            var m = System.Text.RegularExpressions.Regex.Match(log,
                $@"Frame statistics of Gameplay: (\d+) frames; the first {Number} ms; after it the median {Number} ms, the slowest frame (\d+) at {Number} ms .*?" +
                $@"worst of \d+ spans of 10 s: {Number} .*?after the first frame (\d+) KB allocated on the game thread, collections of generation 0: (\d+), 1: (\d+), 2: (\d+)");
            var slow = System.Text.RegularExpressions.Regex.Match(log, $@"the slowest frames after the first: frame \d+ {Number} ms \(the world {Number}, the picture handed over {Number}, shown {Number}\)");
            if (!m.Success || !slow.Success) return null;
            double D(System.Text.RegularExpressions.Match x, int g) => double.Parse(x.Groups[g].Value, CultureInfo.InvariantCulture);
            return new PlayFigures((long)D(m, 1), D(m, 2), D(m, 3), (long)D(m, 4), D(m, 5), D(m, 6), (long)D(m, 7), (int)D(m, 8), (int)D(m, 9), (int)D(m, 10),
                D(slow, 2), D(slow, 3), D(slow, 4));
        }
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
    private static List<(LevelProcess Row, (string Name, string Exe, bool Counts) Build)> HeadlessLevels((string Name, string Exe, bool Counts)[] builds, int runs)
    {
        var rows = new List<(LevelProcess, (string, string, bool))>();
        for (int level = 0; level < 5; level++)
        {
            Console.WriteLine($"report: level {level}, a whole headless process");
            var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
            var row = builds.Select(b => new LevelProcess(level, 0, new(), new(), new())).ToArray();
            double gameSeconds = 0;
            for (int i = 0; i < runs + 1; i++)
                for (int b = 0; b < builds.Length; b++)
                {
                    var exe = builds[b].Exe;
                    var (whole, output) = TimedWithOutput(exe, $"--headless --level {level} --autoplay --data-dir \"{data}\"", null);
                    var start = Timed(exe, "--version", null);
                    var first = Timed(exe, $"--headless --level {level} --frames 1 --data-dir \"{data}\"", null);
                    if (i == 0) continue; // the first round fills the disk cache
                    var m = System.Text.RegularExpressions.Regex.Match(output, @"won, ([0-9.]+) s of game time");
                    if (!m.Success) throw new InvalidOperationException($"The bot did not win level {level + 1}: {output}");
                    gameSeconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    row[b].Whole.Add(whole);
                    row[b].Start.Add(start);
                    row[b].FirstFrame.Add(first);
                }
            for (int b = 0; b < builds.Length; b++) rows.Add((row[b] with { GameSeconds = gameSeconds }, builds[b]));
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

    private static string? _native, _benchPublished;

    // Once a report: the game compiled ahead of time, as Linux's release is built.
    private static string PublishNative(string repo)
    {
        if (_native != null) return _native;
        var native = Path.Combine(Path.GetTempPath(), "heist-bench-native");
        Console.WriteLine("report: compiling the game ahead of time");
        Exec("dotnet", $"publish \"{Path.Combine(repo, "src", "Heist")}\" -r linux-x64 -p:PublishProfile=native -o \"{native}\" -nologo -v quiet");
        return _native = native;
    }

    // Once a report: this bench published as the game is (ReadyToRun code), for the bare windows that stand beside
    // the game's whole processes: a bare window that compiled its code as it started would be slowed unfairly.
    private static string PublishBench(string repo)
    {
        if (_benchPublished != null) return _benchPublished;
        var bench = Path.Combine(Path.GetTempPath(), "heist-bench-bare");
        Console.WriteLine("report: publishing the bench's bare windows");
        Exec("dotnet", $"publish \"{Path.Combine(repo, "bench", "Heist.Bench")}\" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -p:TieredPGO=false -o \"{bench}\" -nologo -v quiet");
        return _benchPublished = Path.Combine(bench, "Heist.Bench");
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

    private sealed record MemoryRow(string What, List<double> Peak, List<double> Steady, bool Counts);

    private static List<MemoryRow> Memory(string repo, int runs)
    {
        var published = Publish(repo);
        var (game, sandbox) = (Path.Combine(published, "Heist"), Path.Combine(published, "Heist.Sandbox"));
        var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
        var bench = PublishBench(repo);
        int frames = MemorySeconds * 60;
        var cases = new (string What, string File, string Args, bool Counts)[]
        {
            ("bare Raylib-cs window (a line of text)", bench, $"--bare-window {frames}", false),
            ("the fair window: a bare Raylib-cs window that loads level 1 and draws it as the fair loop does (the yardstick)", bench, $"--fair-window 0 {frames}", false),
            ("the sandbox's window, `Sandbox`", sandbox, $"--scene Sandbox --frames {frames} --data-dir \"{data}\"", false),
            ("the game's window, `Gameplay`, level 1", game, $"--scene Gameplay --level 0 --frames {frames} --data-dir \"{data}\"", true),
        };
        var results = cases.Select(c => new MemoryRow(c.What, new List<double>(), new List<double>(), c.Counts)).ToList();
        int runsEach = Math.Max(1, runs - 1);
        for (int i = 0; i < runsEach; i++)
            for (int k = 0; k < cases.Length; k++)
            {
                Console.WriteLine($"report: memory, {cases[k].What}");
                var (peak, steady) = ResidentMegabytes(cases[k].File, cases[k].Args);
                results[k].Peak.Add(peak);
                results[k].Steady.Add(steady);
            }
        return results;
    }

    // The window's first frame, each run of one frame beside its bare yardstick, in turn round after round.
    private static List<(string What, string Build, List<double> Seconds, List<double>? Yardstick)> FirstFrames(string repo, int runs)
    {
        var bench = PublishBench(repo);
        var data = Directory.CreateTempSubdirectory("heist-bench-data-").FullName;
        var (native, published) = (Path.Combine(PublishNative(repo), "Heist"), Path.Combine(Publish(repo), "Heist"));
        const string nativeBuild = "compiled ahead of time (as released for Linux)", r2r = "ReadyToRun code";
        var cases = new (string What, string Build, string File, string Args, int Yardstick)[]
        {
            ("bare Raylib-cs window (a line of text)", r2r, bench, "--bare-window 1", -1),
            ("the game's splash (`--frames 1`)", nativeBuild, native, $"--frames 1 --data-dir \"{data}\"", 0),
            ("the game's splash (`--frames 1`)", r2r, published, $"--frames 1 --data-dir \"{data}\"", 0),
            ("the fair window: a bare Raylib-cs window that loads level 1 and draws it", r2r, bench, "--fair-window 0 1", -1),
            ("the game, level 1 (`--level 0 --frames 1`)", nativeBuild, native, $"--level 0 --frames 1 --data-dir \"{data}\"", 3),
            ("the game, level 1 (`--level 0 --frames 1`)", r2r, published, $"--level 0 --frames 1 --data-dir \"{data}\"", 3),
        };
        var seconds = cases.Select(_ => new List<double>()).ToList();
        for (int i = 0; i < runs + 1; i++)
            for (int k = 0; k < cases.Length; k++)
            {
                Console.WriteLine($"report: first frame, {cases[k].What}, {cases[k].Build}");
                double s = Timed(cases[k].File, cases[k].Args, null);
                if (i > 0) seconds[k].Add(s); // the first round fills the disk cache
            }
        return cases.Select((c, k) => (c.What, c.Build, seconds[k], c.Yardstick < 0 ? null : seconds[c.Yardstick])).ToList();
    }

    /// <summary>A whole run's peak resident set, and its steady one: the median of the samples of the run's second half.</summary>
    private static (double Peak, double Steady) ResidentMegabytes(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var resident = new List<double>();
        while (!p.WaitForExit(100))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Math.Max(peak, Kilobytes(line));
                    else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident.Add(Kilobytes(line));
                }
            }
            catch (IOException) { }
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} exited with {p.ExitCode}");
        var later = resident.Skip(resident.Count / 2).ToArray();
        return (peak / 1024.0, later.Length > 0 ? SideBySide.Median(later) / 1024.0 : 0);
    }

    private static long Kilobytes(string statusLine) =>
        long.Parse(statusLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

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

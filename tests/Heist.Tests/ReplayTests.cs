using Heist.Platform.Hosting;
using Heist.Platform.Replay;

namespace Heist.Tests;

/// <summary>Runs recorded from the command line and played back headless to the same end, or told apart from it.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File(string name) => Path.Combine(_dir, name);

    private static (int Status, string Output, string Error) Run(params string[] args) => Capture(() => GameHost.Run(args, Game.Definition));

    private static (int Status, string Output, string Error) Capture(Func<int> run)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try { return (run(), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            ProcessState.Reset();
        }
    }

    private string Record(string route, string name)
    {
        var data = File("data-" + name);
        var (status, output, _) = Run("--headless", "--level", "0", "--autoplay", "--route", route, "--data-dir", data, "--record", File(name));
        Assert.Equal(route == "careless" ? 1 : 0, status);
        Assert.Contains("Recording of ", output);
        return File(name);
    }

    private static string ReplayLine(string file)
    {
        var (status, output, error) = Run("--replay", file, "--headless");
        Assert.Equal("", error);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Replay: ", StringComparison.Ordinal));
        return $"{status} {line}";
    }

    [Fact]
    public void A_level_recorded_headless_replays_to_the_same_end_and_other_input_or_another_end_is_told_apart()
    {
        var careless = Record("careless", "careless.replay");
        var win = Record("win", "win.replay");
        Assert.InRange(new FileInfo(win).Length, 1, 100 * 1024);
        // The data folder keeps the run among the level's last ones.
        Assert.Single(Directory.GetFiles(Path.Combine(File("data-win.replay"), RunArchive.FolderName), "level-1-*.replay"));

        Assert.Matches(@"^0 Replay: the same end as recorded \(frames: \d+, game time: [\d.]+, result: lost, countdown left: [\d.]+, progress: 0; \d+ seconds' hashes alike\)$", ReplayLine(careless));
        Assert.StartsWith("0 Replay: the same end as recorded (", ReplayLine(win));

        // Played back in the window, a run recorded headless is painted at every frame, which it never was: the
        // interface then lays itself out twice a frame, and must come out the same.
        var painted = Capture(() => Replayer.Run(Game.Definition, new LaunchOptions { ReplayFile = win, Headless = true, PaintsEveryFrame = true }, new DataFolder(File("data-painted"))));
        Assert.True(painted.Status == 0, painted.Output);

        // The careless run's input from the winning run's start: the same level, other hands, another run.
        var recorded = ReplayFile.Load(win);
        var other = ReplayFile.Load(careless);
        Rewrite(recorded, File("swapped.replay"), frames: other);
        Assert.Matches(@"^1 Replay: the world differs from the recording at second \d+ of game time", ReplayLine(File("swapped.replay")));

        // A recording that says the world hashed otherwise at second 12, or that the level ended otherwise.
        recorded.Outcome.Hashes[12] = (12, recorded.Outcome.Hashes[12].Hash ^ 1);
        Rewrite(recorded, File("hash.replay"));
        // The replay stops at that second rather than play the rest, which can no longer come out as recorded.
        Assert.Equal($"1 Replay: the world differs from the recording at second 12 of game time (the replay stopped there; the recording goes on to second {recorded.Outcome.Hashes[^1].Second})",
            ReplayLine(File("hash.replay")));
        recorded = ReplayFile.Load(win);
        int result = recorded.Outcome.Lines.IndexOf("result: won");
        recorded.Outcome.Lines[result] = "result: lost";
        Rewrite(recorded, File("end.replay"));
        Assert.Equal("1 Replay: the end differs: recorded \"result: lost\", replayed \"result: won\"", ReplayLine(File("end.replay")));
    }

    private static void Rewrite(ReplayFile file, string path, ReplayFile? frames = null, string? version = null, int? format = null) =>
        new ReplayFile
        {
            GameVersion = version ?? file.GameVersion, Format = format ?? file.Format, Start = file.Start, Outcome = file.Outcome,
            FrameCount = (frames ?? file).FrameCount, Frames = (frames ?? file).Frames,
        }.Save(path);

    [Fact]
    public void A_replay_from_another_version_or_no_replay_at_all_says_so_in_one_line_and_stops()
    {
        var run = Record("careless", "run.replay");
        Rewrite(ReplayFile.Load(run), File("old.replay"), version: "0.0.1-old");
        // A later version that stores its recordings otherwise, though it still calls itself this one.
        Rewrite(ReplayFile.Load(run), File("format.replay"), format: ReplayFile.FormatVersion + 1);
        System.IO.File.WriteAllText(File("text.replay"), "not a recording");
        foreach (var (file, says) in new[]
        {
            ("old.replay", "was recorded by version 0.0.1-old"), ("format.replay", $"(replay format {ReplayFile.FormatVersion + 1}); this is version"),
            ("text.replay", "is not a replay"),
        })
        {
            var (status, output, error) = Run("--replay", File(file));
            Assert.Equal(2, status);
            Assert.Contains(says, Assert.Single(error.TrimEnd().Split('\n')));
            Assert.DoesNotContain("Replay:", output);
        }
    }
}

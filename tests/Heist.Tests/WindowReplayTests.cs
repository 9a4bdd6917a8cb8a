using System.Diagnostics;
using Heist.Platform.Input;
using Heist.Platform.Replay;

namespace Heist.Tests;

/// <summary>
/// A level played in the window with real keys and mouse (sent to the window as a player's would be), recorded,
/// and played back: headless as fast as it goes, and in the window at its pace, to the end or until Escape.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Heist.dll");

    private Process Start(params string[] args) =>
        Process.Start(new ProcessStartInfo("dotnet", new[] { Program }.Concat(args))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir,
        })!;

    private static (int Status, string Output) Finish(Process run)
    {
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(90_000), "the game ended by itself");
        return (run.ExitCode, output.Result + errors.Result);
    }

    // The player's hands on the window, through the X server's test keyboard and mouse: each key and button held
    // for a tenth of a second at least, so that a frame sees it down.
    private static void Hands(string title, params string[] steps)
    {
        var find = new[] { "search", "--sync", "--onlyvisible", "--name", title, "windowfocus", "--sync" };
        using var run = Process.Start(new ProcessStartInfo("xdotool", find.Concat(steps)) { RedirectStandardError = true })!;
        Assert.True(run.WaitForExit(60_000), "xdotool found the window and played its steps");
    }

    private static string[] Hold(string key, string seconds = "0.12") => new[] { "keydown", key, "sleep", seconds, "keyup", key };

    private static string ReplayLine(string output) =>
        Assert.Single(output.Split('\n'), l => l.StartsWith("Replay: ", StringComparison.Ordinal)).Trim();

    private static void SameEnd((int Status, string Output) replay)
    {
        var line = ReplayLine(replay.Output);
        Assert.True(replay.Status == 0 && line.StartsWith("Replay: the same end as recorded (", StringComparison.Ordinal), $"exit {replay.Status}: {line}");
    }

    [DisplayFact(Needs = "xdotool")]
    public void A_run_played_with_the_windows_keys_and_mouse_replays_to_the_same_end_headless_and_in_the_window()
    {
        var recording = Path.Combine(_dir, "run.replay");
        var game = Start("--data-dir", Path.Combine(_dir, "data"), "--level", "0", "--record", recording, "--frames", "420");
        Hands("^Heist$", new[]
        {
            Hold("w", "1.2"), new[] { "mousemove_relative", "--", "80", "10" }, Hold("d", "0.5"),
            new[] { "mousedown", "1", "sleep", "0.12", "mouseup", "1" }, Hold("e"), Hold("Escape"), new[] { "sleep", "0.4" }, Hold("Escape"), Hold("w", "0.6"),
        }.SelectMany(s => s).ToArray());
        var (status, output) = Finish(game);
        Assert.True(status == 0, $"the recorded run ended after its frames (exit {status}): {output}");

        // What the window's keys and mouse gave the game is in the recording.
        var file = ReplayFile.Load(recording);
        var (keys, clicked, turned) = HandsIn(file);
        Assert.Subset(keys, new HashSet<Key> { Key.W, Key.D, Key.E, Key.Escape });
        Assert.True(clicked && turned, $"the recording holds the mouse's click ({clicked}) and its movement ({turned})");

        SameEnd(Finish(Start("--replay", recording, "--headless")));

        // In the window, at the recorded pace: the same end, frame for frame.
        var watched = Stopwatch.StartNew();
        SameEnd(Finish(Start("--replay", recording)));
        double recorded = file.Outcome.Hashes[^1].Second;
        Assert.True(watched.Elapsed.TotalSeconds >= recorded, $"the window replay kept the recorded pace: {watched.Elapsed.TotalSeconds:0.0} s for {recorded} s of game time");

        // Escape stops a replay in the window; the seconds played so far are compared.
        var stopped = Start("--replay", recording);
        Hands(@"^Heist \(replay\)$", "sleep", "1.5", "keydown", "Escape", "sleep", "0.12", "keyup", "Escape");
        (status, output) = Finish(stopped);
        Assert.Equal(0, status);
        Assert.Matches(@"^Replay: stopped at second \d+ of \d+ of game time; \d+ seconds' hashes alike so far$", ReplayLine(output));

        // A recording whose world went otherwise at second 1: the window stops there and says so, rather than play
        // out the rest at the recorded pace.
        var differs = Path.Combine(_dir, "differs.replay");
        file.Outcome.Hashes[1] = (1, file.Outcome.Hashes[1].Hash ^ 1);
        new ReplayFile { GameVersion = file.GameVersion, Format = file.Format, Start = file.Start, Outcome = file.Outcome, FrameCount = file.FrameCount, Frames = file.Frames }.Save(differs);
        (status, output) = Finish(Start("--replay", differs));
        Assert.Equal(1, status);
        Assert.Equal($"Replay: the world differs from the recording at second 1 of game time (the replay stopped there; the recording goes on to second {recorded})", ReplayLine(output));
    }

    /// <summary>The keys held in any frame of the recording, and whether a mouse button was down or the mouse moved.</summary>
    private static (HashSet<Key> Keys, bool Clicked, bool Turned) HandsIn(ReplayFile file)
    {
        var keys = new HashSet<Key>();
        bool clicked = false, turned = false;
        var frame = new ReplayFrame();
        using var reader = new BinaryReader(new MemoryStream(file.Frames));
        for (int read = 0; read < file.FrameCount; read += 1 + reader.Read7BitEncodedInt())
        {
            frame.Read(reader);
            keys.UnionWith(frame.Keys);
            clicked |= frame.MouseButtons != 0;
            turned |= frame.MouseDelta != System.Numerics.Vector2.Zero;
        }
        return (keys, clicked, turned);
    }
}


using Heist.Platform.Replay;

namespace Heist.Platform.Hosting;

/// <summary>
/// --replay FILE: starts the recorded run again from its start (its seed, scene, flags, saved progress and
/// settings, in a data folder of its own that is removed afterwards), feeds every frame what the recording says
/// it took, and compares the end: the world's hash at each second of game time, then the end's lines. With
/// --headless it runs as fast as it goes; otherwise the window shows it at the recorded pace, and Escape (or
/// closing the window) stops it early, comparing the seconds played so far.
/// </summary>
internal static class Replayer
{
    public static int Run(GameDefinition game, LaunchOptions asked, DataFolder data)
    {
        ReplayFile file;
        try
        {
            var (format, version) = ReplayFile.ReadHeader(asked.ReplayFile!);
            if (format != ReplayFile.FormatVersion || version != game.Version)
                throw new CommandLine.UsageException($"--replay: {asked.ReplayFile} was recorded by version {version} (replay format {format}); this is version {game.Version} (format {ReplayFile.FormatVersion}), which replays only its own recordings");
            file = ReplayFile.Load(asked.ReplayFile!);
        }
        catch (ReplayFile.UnreadableException ex) { throw new CommandLine.UsageException($"--replay: {ex.Message}"); }

        if (!GameHost.ReadBuildList(game, data, out var scenes)) return 2;
        IHost shown = asked.Headless ? new HeadlessHost() : GameHost.Window(game, showsReplay: true);
        if (shown.Unavailable() is string why) throw new CommandLine.UsageException($"--replay: {why}");
        var options = new LaunchOptions { Headless = asked.Headless, Replaying = true, PaintsEveryFrame = asked.PaintsEveryFrame, Scene = file.Start.Scene, Frames = Math.Max(1, file.FrameCount) };
        if (file.Start.ServicesScene >= 0) options.ServicesScene = file.Start.ServicesScene;
        foreach (var (name, value) in file.Start.GameFlags) options.GameFlags[name] = value;
        if (options.Scene >= scenes.Count) throw new CommandLine.UsageException($"--replay: the recording starts at scene {options.Scene}, and the build list has scenes 0 to {scenes.Count - 1}");

        var folder = Path.Combine(Path.GetTempPath(), $"{game.Name}-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var own = new DataFolder(folder, game.Name);
            if (own.Prepare() is string cannot) throw new CommandLine.UsageException($"--replay: cannot make a data folder for the replay in {DataFolder.Shorten(folder)}: {cannot}");
            if (file.Start.Store != null) File.WriteAllText(own.StoreFile, file.Start.Store);
            if (file.Start.Settings != null) File.WriteAllText(own.SettingsFile, file.Start.Settings);
            var start = new ReplayStart { Seed = file.Start.Seed, Reachability = file.Start.Reachability, AdsCloseThemselves = file.Start.AdsCloseThemselves, Drawn = file.Start.Drawn };
            var host = ReplayHost.Playing(shown, file);
            ReplayOutcome? replayed = null;
            GameHost.Play(game, options, own, scenes, host, start, null, (session, status) =>
            {
                replayed = host.Finish(session.World, game.ReplayLines);
                return status;
            });
            if (replayed == null)
            {
                Console.Out.WriteLine($"Replay: the run could not start as recorded; see the log lines above.");
                return 1;
            }
            if (host.Stopped)
            {
                var early = CompareSoFar(file.Outcome, replayed);
                Console.Out.WriteLine(early == null
                    ? $"Replay: stopped at second {Second(replayed)} of {Second(file.Outcome)} of game time; {replayed.Hashes.Count} seconds' hashes alike so far"
                    : $"Replay: stopped at second {Second(replayed)} of {Second(file.Outcome)} of game time; {early}");
                return early == null ? 0 : 1;
            }
            var verdict = Compare(file.Outcome, replayed);
            // A replay that went otherwise stops at that second; the line says how far the recording went.
            if (verdict != null && host.Diverged) verdict += $" (the replay stopped there; the recording goes on to second {Second(file.Outcome)})";
            Console.Out.WriteLine(verdict == null
                ? $"Replay: the same end as recorded ({Summary(replayed)}; {replayed.Hashes.Count} seconds' hashes alike)"
                : $"Replay: {verdict}");
            return verdict == null ? 0 : 1;
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The first second whose hash differs among those both runs reached; null when none.</summary>
    internal static string? CompareSoFar(ReplayOutcome recorded, ReplayOutcome replayed)
    {
        int n = Math.Min(recorded.Hashes.Count, replayed.Hashes.Count);
        for (int i = 0; i < n; i++)
            if (recorded.Hashes[i] != replayed.Hashes[i])
                return $"the world differs from the recording at second {Math.Min(recorded.Hashes[i].Second, replayed.Hashes[i].Second)} of game time";
        return null;
    }

    private static int Second(ReplayOutcome o) => o.Hashes.Count > 0 ? o.Hashes[^1].Second : 0;

    /// <summary>What differs between the recorded end and the replayed one, first difference first; null when nothing.</summary>
    internal static string? Compare(ReplayOutcome recorded, ReplayOutcome replayed)
    {
        if (CompareSoFar(recorded, replayed) is string differs) return differs;
        int n = Math.Min(recorded.Hashes.Count, replayed.Hashes.Count);
        if (recorded.Hashes.Count != replayed.Hashes.Count)
        {
            var (longer, shorter) = recorded.Hashes.Count > n ? ("recording", "replay") : ("replay", "recording");
            var next = (recorded.Hashes.Count > n ? recorded : replayed).Hashes[n].Second;
            return $"the world differs from the recording at second {next} of game time (the {shorter} ended before it; the {longer} went on)";
        }
        int lines = Math.Max(recorded.Lines.Count, replayed.Lines.Count);
        for (int i = 0; i < lines; i++)
        {
            var a = i < recorded.Lines.Count ? recorded.Lines[i] : "(nothing)";
            var b = i < replayed.Lines.Count ? replayed.Lines[i] : "(nothing)";
            if (a != b) return $"the end differs: recorded \"{a}\", replayed \"{b}\"";
        }
        return null;
    }

    private static string Summary(ReplayOutcome o) =>
        string.Join(", ", o.Lines.Where(l => !l.StartsWith("event: ", StringComparison.Ordinal) && !l.StartsWith("end hash: ", StringComparison.Ordinal)));
}

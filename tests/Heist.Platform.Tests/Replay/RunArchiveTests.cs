/*
 * Checks how RunArchive limits the replays on disk: it saves more runs than a label may keep, then
 * reads the folder back by file name and by the seed inside each file. The test works in a
 * temporary folder that belongs to the test class instance and is deleted by Dispose.
 */
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Replay;

namespace Heist.Platform.Tests.Replay;

public sealed class RunArchiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-runs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An empty run with no frames; the seed is its only distinguishing mark, used later to tell
    /// which runs survived.
    /// </summary>
    private static ReplayFile Run(int seed) => new()
    {
        GameVersion = "1.0.0", Start = new ReplayStart { Seed = seed }, FrameCount = 0, Frames = Array.Empty<byte>(), Outcome = new ReplayOutcome(),
    };

    [Fact]
    public void Each_label_keeps_its_last_runs_and_the_oldest_go_first()
    {
        var data = new DataFolder(_dir);
        using var log = new DebugLog(null, null, capture: true);
        var start = new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Runs are a minute apart, so their file names differ and sort by age.
        for (int i = 0; i < RunArchive.KeptPerLabel + 2; i++) RunArchive.Keep(data, "level-1", Run(i), log, start.AddMinutes(i));
        // Another level whose label starts like this one's keeps its own runs.
        RunArchive.Keep(data, "level-10", Run(99), log, start);

        // In ordinal order '-' comes before '0', so level-1's files precede level-10's and kept[0]
        // is level-1's oldest.
        var kept = Directory.GetFiles(RunArchive.Folder(data)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(RunArchive.KeptPerLabel + 1, kept.Count);
        Assert.Equal("level-1-20270101-120200-000.replay", kept[0]); // the two oldest are gone
        Assert.Contains("level-10-20270101-120000-000.replay", kept);
        // Seven runs, seeds 0 to 6, were saved and five stay. The list is written out, so it must
        // change if KeptPerLabel does.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, kept.Where(f => !f!.StartsWith("level-10", StringComparison.Ordinal))
            .Select(f => ReplayFile.Load(Path.Combine(RunArchive.Folder(data), f!)).Start.Seed));
        Assert.Empty(log.ErrorLines);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Heist.Platform.Tests.Core;

/// <summary>
/// A child process writes saved progress and analytics events through the game's store and event log and is
/// killed outright at moments drawn from a fixed seed, again and again on the same data folder. After every
/// kill the store and the event log must parse and hold the old or the new values, and nothing the child was
/// told is on disk may be missing.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Kills = 12;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-kill-").FullName;

    public KillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Child
    {
        public int Ready = -1;
        public int LastSet;
        public int LastSaved;
    }

    [Fact]
    public void Killed_at_any_moment_the_store_and_the_event_log_hold_the_old_or_the_new_values()
    {
        var random = new Random(1_224);
        var children = new List<Child>();
        int before = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var child = RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 400)));
            Assert.True(child.Ready == before, $"run {kill} started from {child.Ready}, not from the {before} saved before it");
            before = CheckStore(child, kill);
            children.Add(child);
            _output.WriteLine($"run {kill}: saved {child.LastSaved}, set up to {child.LastSet}, found {before}");
        }
        CheckEventLog(children);
        Assert.Empty(Directory.GetFiles(_dir, "store.json.corrupt-*"));
    }

    private Child RunAndKill(TimeSpan after)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Heist.ProgressWriter.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", new[] { exe, _dir }) { RedirectStandardOutput = true })!;
        var child = new Child();
        var ready = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is string line)
            {
                var parts = line.Split(' ');
                int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
                switch (parts[0])
                {
                    case "ready": child.Ready = n; ready.Set(); break;
                    case "set": child.LastSet = n; break;
                    case "saved": child.LastSaved = n; break;
                }
            }
            ready.Set();
        })
        { IsBackground = true };
        reader.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child started");
        Thread.Sleep(after);
        process.Kill(entireProcessTree: true);
        Assert.True(process.WaitForExit(10_000));
        Assert.True(reader.Join(10_000));
        if (child.LastSaved == 0) child.LastSaved = child.Ready; // killed before its first save of this run
        return child;
    }

    /// <summary>The store parses, its three values are one write's, and that write is the last saved or a later one.</summary>
    private int CheckStore(Child child, int kill)
    {
        var file = Path.Combine(_dir, "store.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file))!;
        int a = values["a"];
        Assert.True(a == values["b"] && a == values["c"], $"run {kill}: a torn store: {string.Join(", ", values)}");
        Assert.InRange(a, child.LastSaved, Math.Max(child.LastSet, child.LastSaved));
        return a;
    }

    /// <summary>Every line is a whole event; each run's events come in order with none lost or doubled.</summary>
    private void CheckEventLog(List<Child> children)
    {
        var lines = File.ReadAllLines(Path.Combine(_dir, "events.jsonl"));
        var runs = new Dictionary<string, List<(long Seq, int Stage)>>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line); // a torn line would not parse
            var e = doc.RootElement;
            var session = e.GetProperty("session").GetString()!;
            if (!runs.TryGetValue(session, out var run)) runs[session] = run = new List<(long, int)>();
            run.Add((e.GetProperty("seq").GetInt64(), int.Parse(e.GetProperty("stage").GetString()!, CultureInfo.InvariantCulture)));
        }
        Assert.InRange(runs.Count, 1, Kills);
        foreach (var run in runs.Values)
        {
            Assert.Equal(Enumerable.Range(1, run.Count).Select(i => (long)i), run.Select(e => e.Seq));
            Assert.Equal(Enumerable.Range(run[0].Stage, run.Count), run.Select(e => e.Stage));
        }
        // What a run was told is saved is in the log: its events from where it started up to there.
        foreach (var child in children.Where(c => c.LastSaved > c.Ready))
            Assert.Contains(runs.Values, run => run[0].Stage == child.Ready + 1 && run[^1].Stage >= child.LastSaved);
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Heist.Platform.Hosting;

namespace Heist.Bench;

/// <summary>
/// A whole level played headless by the autoplay bot, from loading the gameplay scene to the panel it ends on:
/// the first level's winning route (60 s of game time) and its route that waits for the time-out (119 s).
/// Game time over the mean is how many times real time a headless level runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class AutoplayBench
{
    private static readonly int TestLevel =
        BuildList.IndexOf(Platform.Data.SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot), "TestLevel");

    private HeadlessGame _game = null!;

    [Params("win", "slow")]
    public string Route { get; set; } = "win";

    [IterationSetup]
    public void Setup()
    {
        // The process-wide instances of the last run go with it, as in a fresh process.
        AudioManager.instance = null;
        AdsManager.instance = null;
        AppController.SelectedLevel = 0;
        _game = HeadlessGame.Create(Game.Definition);
        AutoplayPilot.Launch(_game.World, Route);
    }

    [IterationCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Plays the level to its end; returns the game seconds it took.</summary>
    [Benchmark]
    public float Level()
    {
        _game.World.LoadNow(TestLevel);
        while (!_game.World.QuitRequested) _game.Step(); // each frame drawn on the recording backend, as a headless run does
        return _game.World.Time.Time;
    }
}

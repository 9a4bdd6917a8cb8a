using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Heist.Platform.Data;
using Heist.Platform.Hosting;

namespace Heist.Bench;

/// <summary>
/// A whole level played headless by the autoplay bot, from loading its scene to the panel it ends on: the first
/// and the second level in the gameplay scene (the town) won, and the test level won and lost to the time-out. The game time the
/// bot's summary line gives over the mean is how many times real time a headless level runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class AutoplayBench
{
    private static readonly SceneFileSource Scenes = SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot);

    private HeadlessGame _game = null!;

    /// <summary>Scene and route, and the level index in the gameplay scene (0 when not given).</summary>
    [Params("Gameplay win", "Gameplay win 1", "TestLevel win", "TestLevel slow")]
    public string Play { get; set; } = "Gameplay win";

    [IterationSetup]
    public void Setup()
    {
        // The process-wide instances of the last run go with it, as in a fresh process.
        AudioManager.instance = null;
        AdsManager.instance = null;
        var play = Play.Split(' ');
        AppController.SelectedLevel = play.Length > 2 ? int.Parse(play[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
        _game = HeadlessGame.Create(Game.Definition);
        AutoplayPilot.Launch(_game.World, play[1]);
    }

    [IterationCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Plays the level to its end; returns the game seconds it took.</summary>
    [Benchmark]
    public float Level()
    {
        _game.World.LoadNow(BuildList.IndexOf(Scenes, Play.Split(' ')[0]));
        // As a headless run from the command line plays: the frames, with nothing drawn (nobody sees them).
        while (!_game.World.QuitRequested) _game.World.Frame(HeadlessGame.DefaultFrameTime);
        return _game.World.Time.Time;
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Sandbox;

namespace Heist.Bench;

/// <summary>
/// A whole level played headless by the autoplay bot, from loading its scene to the panel it ends on: each of
/// the five levels in the gameplay scene (the town) won, and the test level won and lost to the time-out. The game time the
/// bot's summary line gives over the mean is how many times real time a headless level runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class AutoplayBench
{
    private static readonly SceneFileSource Scenes = SandboxGame.Definition.ReadBuildList();

    private HeadlessGame _game = null!;

    /// <summary>Scene and route, and the level index in the gameplay scene (0 when not given).</summary>
    [Params("Gameplay win", "Gameplay win 1", "Gameplay win 2", "Gameplay win 3", "Gameplay win 4", "TestLevel win", "TestLevel slow")]
    public string Play { get; set; } = "Gameplay win";

    [IterationSetup]
    public void Setup() => _game = Prepare(Play);

    [IterationCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Plays the level to its end; returns the game seconds it took.</summary>
    [Benchmark]
    public float Level() => PlayThrough(_game, Play);

    /// <summary>A fresh headless game with the bot set to play the route (scene, route and level index: "Gameplay win 2").</summary>
    public static HeadlessGame Prepare(string play)
    {
        // The process-wide state of the last run goes with it, as in a fresh process.
        ProcessState.Reset();
        var words = play.Split(' ');
        AppController.SelectedLevel = words.Length > 2 ? int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var game = HeadlessGame.Create(SandboxGame.Definition);
        AutoplayPilot.Launch(game.World, words[1]);
        return game;
    }

    /// <summary>Loads the scene and runs frames until the bot quits; returns the game seconds it took.</summary>
    public static float PlayThrough(HeadlessGame game, string play)
    {
        game.World.LoadNow(BuildList.IndexOf(Scenes, play.Split(' ')[0]));
        // As a headless run from the command line plays: the frames, with nothing drawn (nobody sees them).
        while (!game.World.QuitRequested) game.World.Frame(HeadlessGame.DefaultFrameTime);
        return game.World.Time.Time;
    }
}

using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Sandbox;

namespace Heist.Tests;

/// <summary>
/// A headless game with the game's scenes and assets (or the sandbox's, which adds the test grounds). The game's
/// process-wide state (<see cref="ProcessState"/>) is reset as each test starts and ends.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <param name="scenes">Scenes in place of the game's build list (text scenes of a test).</param>
    /// <param name="game">The program to run: the game (by default), or <see cref="SandboxGame.Definition"/> for the test grounds.</param>
    public GameWorld(DataFolder? data = null, ISceneSource? scenes = null, GameDefinition? game = null)
    {
        ProcessState.Reset();
        Game = HeadlessGame.Create(game ?? Heist.Game.Definition, data: data, scenes: scenes);
    }

    /// <summary>A headless sandbox: the game's scenes followed by the test grounds.</summary>
    public static GameWorld Sandbox(DataFolder? data = null) => new(data, game: SandboxGame.Definition);

    public HeadlessGame Game { get; }
    public World World => Game.World;
    public NullAudioBackend Audio => (NullAudioBackend)World.GetSystem<AudioSystem>()!.Backend;

    /// <summary>Clip names of the recorded plays, in order.</summary>
    public IEnumerable<string> Played => Audio.Commands.Where(c => c.What == AudioCommand.Kind.Play).Select(c => c.ClipName);

    /// <summary>
    /// Builds scene text into the world as a live scene: assets from the game's Assets folder, templates it does
    /// not declare from the game's Scenes/Templates folder.
    /// </summary>
    public void LoadText(string json)
    {
        var doc = SceneFileReader.Parse(json, "test.json", new TemplateFiles(Heist.Game.ScenesRoot));
        var built = new SceneBuilder(World, doc, Heist.Game.AssetsRoot).Build(0);
        World.AddBuiltObjects(built.Objects);
    }

    /// <summary>
    /// Steps frame by frame until the autoplay bot quits or <paramref name="frames"/> have run, calling
    /// <paramref name="watch"/> after every frame.
    /// </summary>
    public void StepUntilQuit(int frames, Action? watch = null)
    {
        for (int frame = 0; frame < frames && !World.QuitRequested; frame++)
        {
            Game.Step();
            watch?.Invoke();
        }
    }

    /// <summary>Runs frames until the level's opening has handed over the controls, then one more.</summary>
    public void RunToHandOver()
    {
        for (int i = 0; i < 3000 && !LevelManager.Instance!.starttime; i++) Game.Step();
        Game.Step();
    }

    /// <summary>A key held for one frame and let go for the next, as a player's quick press.</summary>
    public void Tap(Key key)
    {
        Game.Devices!.SetKey(key, true);
        Game.Step();
        Game.Devices.SetKey(key, false);
        Game.Step();
    }

    public void Dispose()
    {
        Game.Dispose();
        ProcessState.Reset();
    }
}

using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Heist.Sandbox;
using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// One scene of the build list running in the game's own window and frame loop (<see cref="GameSession"/> on the
/// window host), except that every frame counts as 1/60 s and nothing waits for the frame rate, and that the
/// scene is kept (a splash screen that moves on by itself stays). Needs a display.
/// </summary>
public sealed class LiveScene : IDisposable
{
    private readonly GameSession _session;

    /// <param name="level">The level the gameplay scene opens (its index, from 0).</param>
    public LiveScene(string scene, int level = 0)
    {
        // The process-wide state of an earlier scene's world goes with it, as in a fresh process.
        ProcessState.Reset();
        AppController.SelectedLevel = level;
        var scenes = SandboxGame.Definition.ReadBuildList();
        _session = GameSession.Create(new UncappedWindow(), SandboxGame.Definition, 1, null, scenes);
        SandboxGame.Definition.Configure?.Invoke(World, new LaunchOptions());
        int index = BuildList.IndexOf(scenes, scene);
        if (index < 0 || !World.LoadNow(index)) throw new InvalidOperationException($"The scene {scene} does not load.");
        World.Scenes.KeepScene = true;
        if (!_session.Host.Open(World, "bench", null)) throw new InvalidOperationException("The window does not open.");
        Render = World.GetSystem<RenderSystem>()!;
    }

    public World World => _session.World;
    public GameSession Session => _session;
    public RenderSystem Render { get; }

    /// <summary>One frame of the game's loop: the world's frame, the picture, the swap.</summary>
    public void Frame() => _session.RunFrame();

    /// <summary>
    /// Steps the world without drawing (as a headless run does) for up to <paramref name="frames"/> frames, or
    /// until <paramref name="done"/> holds: a quick way through an opening nobody measures.
    /// </summary>
    public void Step(int frames, Func<bool> done)
    {
        for (int i = 0; i < frames && !done(); i++) World.Frame(HeadlessHost.DefaultFrameTime);
    }

    /// <summary>Closes the window too.</summary>
    public void Dispose() => _session.Dispose();

    /// <summary>The game's window host, at a fixed frame time and without a frame-rate cap.</summary>
    private sealed class UncappedWindow : IHost
    {
        private readonly RaylibWindowHost _window = new();

        public HostKind Kind => _window.Kind;
        public bool CloseRequested => false;
        public IInputDevice CreateInputDevice() => _window.CreateInputDevice();
        public IRenderBackend CreateRenderBackend(string assetsRoot, DebugLog log) => _window.CreateRenderBackend(assetsRoot, log);
        public IAudioBackend? OpenAudioDevice() => _window.OpenAudioDevice();
        public IOverlay? CreateAdOverlay(AdNetwork network, IRenderBackend backend) => _window.CreateAdOverlay(network, backend);
        public string? Unavailable() => _window.Unavailable();
        public bool Open(World world, string title, (int Width, int Height)? size) => _window.Open(world, title, size);
        public bool Capture(string file) => _window.Capture(file);
        public bool CursorCaptured => _window.CursorCaptured;
        public void EndFrame() => _window.EndFrame();
        public void Close() => _window.Close();

        public float BeginFrame(World world)
        {
            _window.BeginFrame(world);
            Raylib.SetTargetFPS(0);
            return HeadlessHost.DefaultFrameTime;
        }
    }
}

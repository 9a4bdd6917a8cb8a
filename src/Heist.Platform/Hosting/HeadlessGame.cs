using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;

namespace Heist.Platform.Hosting;

/// <summary>
/// A game session on the headless host, driven frame by frame at a fixed frame time. Tests, benchmarks and
/// the headless run use it, so they run the very same game code and frame loop as the window.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float DefaultFrameTime = HeadlessHost.DefaultFrameTime;

    private readonly GameSession _session;
    private readonly HeadlessHost _host;

    private HeadlessGame(GameSession session, HeadlessHost host)
    {
        _session = session;
        _host = host;
    }

    public World World => _session.World;
    public DebugLog Log => World.Log;
    public float FrameTime { get => _host.FrameTime; set => _host.FrameTime = value; }
    /// <summary>The host, for tests to take the window's focus away or minimise it.</summary>
    public HeadlessHost Host => _host;
    /// <summary>Whether the host holds the cursor now, as a window would (the captured-cursor look).</summary>
    public bool CursorCaptured => _host.CursorCaptured;

    /// <summary>
    /// A headless world. With no data folder the store and settings live in memory and the log is only
    /// captured; with one, they use its files as the game does.
    /// </summary>
    public static HeadlessGame Create(GameDefinition? game = null, int seed = 1, DataFolder? data = null,
        ISceneSource? scenes = null, TextWriter? console = null, ComponentRegistry? registry = null)
    {
        var host = new HeadlessHost();
        var session = GameSession.Create(host, game, seed, data, scenes, console, captureLog: true, registry);
        return new HeadlessGame(session, host);
    }

    /// <summary>Runs frames at the fixed frame time; each is drawn on the recording backend.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) _session.RunFrame();
    }

    /// <summary>Runs frames until this much real (frame) time has passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>What the last frame would have drawn.</summary>
    public NullRenderBackend? Drawn => World.GetSystem<RenderSystem>()?.Backend as NullRenderBackend;

    /// <summary>The headless devices, for tests to press keys and move pointers.</summary>
    public NullInputDevice? Devices => World.GetSystem<InputSystem>()?.Device as NullInputDevice;

    public void Dispose() => _session.Dispose();
}

using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>
/// Samples every input source at the start of the frame into one <see cref="InputFrame"/> that the game reads.
/// Button names the game uses: "Interact", "EnterCar", "Pause", "Run", "Brake" (keys and pad bind to them).
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly List<IInputSource> _sources = new();

    public int Order => -900;
    public InputFrame Frame { get; } = new();
    /// <summary>Test and bot input, written every frame after the devices.</summary>
    public InjectedInput Injected { get; } = new();
    /// <summary>The player's devices (keyboard, mouse, pad); headless, a device that tests set.</summary>
    public IInputDevice Device { get; set; } = new NullInputDevice();

    public InputSystem() => _sources.Add(Injected);

    /// <summary>While set (a full-screen ad covers the window) the devices are not read; injected input still is.</summary>
    public bool DevicesBlocked { get; set; }

    public void AddSource(IInputSource source) => _sources.Insert(_sources.Count - 1, source);

    public void OnFrameStart()
    {
        Frame.BeginFrame();
        for (int i = 0; i < _sources.Count; i++)
            if (!DevicesBlocked || _sources[i] == Injected) _sources[i].Write(Frame);
    }
}

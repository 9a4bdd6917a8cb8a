using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>
/// Samples every input source at the start of the frame into one <see cref="InputFrame"/> that the game reads.
/// Button names the game uses: "Interact", "EnterCar", "Pause", "Run", "Brake", "Drop" (keys and pad bind to them).
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly List<IInputSource> _sources = new();
    private readonly InjectedPointerDevice _devices;
    private readonly GatedInputDevice _gate;

    public int Order => -900;
    public InputFrame Frame { get; } = new();
    /// <summary>Test and bot input, written every frame after the devices.</summary>
    public InjectedInput Injected { get; } = new();

    /// <summary>The player's devices (keyboard, mouse, pad); headless, a device that tests set.</summary>
    public IInputDevice Device
    {
        get => _devices.Inner;
        set => _devices.Inner = value;
    }

    /// <summary>The host's devices with the injected pointers: what a full-screen ad reads, past the gate.</summary>
    public IInputDevice PlayerDevices => _devices;

    /// <summary>The devices as the game's sources and the interface read them: nothing while they are blocked.</summary>
    public IInputDevice GameDevice => _gate;

    /// <summary>
    /// While set (a full-screen ad covers the window) the game reads nothing from the devices, and what is still
    /// held when it clears stays unread until released; injected input goes on as ever.
    /// </summary>
    public bool DevicesBlocked
    {
        get => _gate.Shut;
        set => _gate.Shut = value;
    }

    public InputSystem()
    {
        _devices = new InjectedPointerDevice(new NullInputDevice(), Injected);
        _gate = new GatedInputDevice(_devices);
        _sources.Add(Injected);
    }

    public void AddSource(IInputSource source) => _sources.Insert(_sources.Count - 1, source);

    public void OnFrameStart()
    {
        Frame.BeginFrame();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Write(Frame);
    }
}

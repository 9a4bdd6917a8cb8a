/*
 * Joins two pointer lists into one index range, real pointers first, and forwards every other read
 * to Inner.
 */
using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>The host's devices with the injected pointers after the real ones; everything else is the host's.</summary>
internal sealed class InjectedPointerDevice : IInputDevice
{
    private readonly InjectedInput _injected;

    public InjectedPointerDevice(IInputDevice inner, InjectedInput injected)
    {
        Inner = inner;
        _injected = injected;
    }

    /// <summary>
    /// Settable so that InputSystem can change the host's device while the gate keeps its reference
    /// to this wrapper.
    /// </summary>
    public IInputDevice Inner { get; set; }

    public bool IsKeyDown(Key key) => Inner.IsKeyDown(key);
    public bool IsMouseButtonDown(int button) => Inner.IsMouseButtonDown(button);
    public Vector2 MouseDelta => Inner.MouseDelta;
    public int PointerCount => Inner.PointerCount + _injected.Pointers.Count;

    public Pointer GetPointer(int index)
    {
        // With one real pointer, index 1 is injected pointer 0; injected indices shift when the
        // real count changes, so follow a pointer by its Id.
        int real = Inner.PointerCount;
        return index < real ? Inner.GetPointer(index) : _injected.Pointers[index - real];
    }

    public bool HasGamepad => Inner.HasGamepad;
    public bool IsPadButtonDown(PadButton button) => Inner.IsPadButtonDown(button);
    public float PadAxisValue(PadAxis axis) => Inner.PadAxisValue(axis);
}

namespace Heist.Platform.Input;

/// <summary>
/// The keys pressed since the last frame, read from the window's queue of presses. A key's held state is read once a
/// frame, so a press and its release between two frames would leave no trace; the queue keeps the press, and the key
/// counts as down for that one frame.
/// </summary>
public sealed class KeyTaps
{
    private readonly Func<int> _nextPressed;
    private readonly bool[] _pressed = new bool[512];

    /// <param name="nextPressed">Takes the next key code from the queue, 0 when it is empty.</param>
    public KeyTaps(Func<int> nextPressed) => _nextPressed = nextPressed;

    public void BeginFrame()
    {
        Array.Clear(_pressed);
        for (int key = _nextPressed(); key != 0; key = _nextPressed())
            if ((uint)key < (uint)_pressed.Length) _pressed[key] = true;
    }

    public bool Pressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];
}

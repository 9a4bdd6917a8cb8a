using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>
/// The input of one frame, as the game reads it: a move vector (walking and driving), a look vector, and
/// named buttons (held, and whether each went down this frame). At the start of each frame every source
/// (keyboard, mouse, gamepad, on-screen controls, injected test input) adds what it holds.
/// </summary>
public sealed class InputFrame
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<bool> _held = new();
    private readonly List<bool> _heldBefore = new();

    /// <summary>Move input, each axis -1 to 1 (x right, y forward); sources add up and the sum is clamped to length 1.</summary>
    public Vector2 Move { get; private set; }
    /// <summary>Look input in degrees this frame (x yaw right, y pitch up).</summary>
    public Vector2 Look { get; private set; }

    public bool GetButton(string name) => _index.TryGetValue(name, out var i) && _held[i];

    /// <summary>True in exactly the frame in which the button went from up to down.</summary>
    public bool GetButtonDown(string name) => _index.TryGetValue(name, out var i) && _held[i] && !_heldBefore[i];

    public bool GetButtonUp(string name) => _index.TryGetValue(name, out var i) && !_held[i] && _heldBefore[i];

    /// <summary>Marks a button held in this frame; several sources may hold the same button.</summary>
    public void Hold(string name)
    {
        if (!_index.TryGetValue(name, out var i))
        {
            i = _held.Count;
            _index[name] = i;
            _held.Add(false);
            _heldBefore.Add(false);
        }
        _held[i] = true;
    }

    public void AddMove(Vector2 move)
    {
        var m = Move + move;
        Move = m.LengthSquared() > 1f ? Vector2.Normalize(m) : m;
    }

    public void AddLook(Vector2 look) => Look += look;

    /// <summary>This frame becomes the previous one; nothing is held until the sources write again.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < _held.Count; i++)
        {
            _heldBefore[i] = _held[i];
            _held[i] = false;
        }
        Move = Vector2.Zero;
        Look = Vector2.Zero;
    }
}

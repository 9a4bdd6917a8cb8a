using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>Input set by code (tests, the autoplay bot): held until changed, or pressed for one frame.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<string> _once = new();

    public Vector2 Move { get; set; }
    public Vector2 Look { get; set; }

    public void Hold(string button) => _held.Add(button);
    public void Release(string button) => _held.Remove(button);

    /// <summary>Holds the button for the next frame only, so it goes down once.</summary>
    public void Press(string button) => _once.Add(button);

    public void Write(InputFrame frame)
    {
        if (Move != Vector2.Zero) frame.AddMove(Move);
        if (Look != Vector2.Zero) frame.AddLook(Look);
        foreach (var b in _held) frame.Hold(b);
        for (int i = 0; i < _once.Count; i++) frame.Hold(_once[i]);
        _once.Clear();
    }
}

using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>A mouse or a finger on the screen: its id, where it is in pixels (origin bottom left), and whether it presses.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, bool Down);

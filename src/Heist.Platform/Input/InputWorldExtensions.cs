using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>Short ways to the frame's input from anywhere that has the world.</summary>
public static class InputWorldExtensions
{
    private static readonly InputFrame Empty = new();

    /// <summary>This frame's input (an empty frame when the world has no input system).</summary>
    public static InputFrame Input(this World world) => world.GetSystem<InputSystem>()?.Frame ?? Empty;

    /// <summary>The touch-control query: did the named button (on screen, key or pad) go down this frame?</summary>
    public static bool ButtonWentDown(this World world, string name) => world.Input().GetButtonDown(name);
}

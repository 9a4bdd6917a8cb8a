using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>
/// The "input" section of the settings file: which keys and gamepad buttons drive each of the game's buttons
/// and the move and look input. Key names are those of <see cref="Key"/> (W, Up, LeftShift, Escape, F11 ...),
/// pad names those of <see cref="PadButton"/> (A, B, X, Y, LB, RB, LT, RT, Start, Back, LeftStick ...).
/// </summary>
public sealed class InputBindings
{
    public string[] moveForward = { "W", "Up" };
    public string[] moveBack = { "S", "Down" };
    public string[] moveLeft = { "A", "Left" };
    public string[] moveRight = { "D", "Right" };
    public string[] interact = { "E" };
    public string[] enterCar = { "F", "Enter" };
    public string[] pause = { "Escape", "P" };
    public string[] run = { "LeftShift", "RightShift" };
    public string[] brake = { "Space" };
    public string[] drop = { "G" };
    public string[] fullscreen = { "F11" };
    public string[] padInteract = { "A" };
    public string[] padEnterCar = { "Y" };
    public string[] padPause = { "Start" };
    public string[] padRun = { "LeftStick", "LB" };
    public string[] padBrake = { "B", "RT" };
    public string[] padDrop = { "X" };
    /// <summary>Mouse look: degrees per pixel of mouse movement while the right button is held, or a finger drags the free screen.</summary>
    public float mouseDegreesPerPixel = 0.25f;
    /// <summary>Right-stick look at full tilt, in degrees per second.</summary>
    public float padDegreesPerSecond = 160f;
    public float padDeadZone = 0.2f;
    public bool invertLookY;

    /// <summary>The names this build uses for the game's buttons (what the bindings above feed).</summary>
    public static class Buttons
    {
        public const string Interact = "Interact";
        public const string EnterCar = "EnterCar";
        public const string Pause = "Pause";
        public const string Run = "Run";
        public const string Brake = "Brake";
        public const string Drop = "Drop";
    }

    /// <summary>Parses the key names; a name that is no key gives one error line and is left out.</summary>
    public static Key[] Keys(string[]? names, DebugLog log, string action)
    {
        var keys = new List<Key>();
        foreach (var n in names ?? Array.Empty<string>())
        {
            if (Enum.TryParse<Key>(n, ignoreCase: true, out var k) && k != Key.None) keys.Add(k);
            else log.Error($"Settings \"input\": '{n}' for {action} is not a key name; it is ignored.");
        }
        return keys.ToArray();
    }

    public static PadButton[] Pad(string[]? names, DebugLog log, string action)
    {
        var buttons = new List<PadButton>();
        foreach (var n in names ?? Array.Empty<string>())
        {
            if (Enum.TryParse<PadButton>(n, ignoreCase: true, out var b) && b != PadButton.None) buttons.Add(b);
            else log.Error($"Settings \"input\": '{n}' for {action} is not a gamepad button name; it is ignored.");
        }
        return buttons.ToArray();
    }
}

using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>
/// The "input" section of the settings file: which keys and gamepad buttons drive each of the game's buttons
/// and the move and look input. Key names are those of <see cref="Key"/> (W, Up, LeftShift, Escape, F11 ...),
/// pad names those of <see cref="PadButton"/> (A, B, X, Y, LB, RB, LT, RT, Start, Back, LeftStick ...).
/// </summary>
public sealed class InputBindings : ICheckedSection, ISettingsSection<InputBindings>
{
    public static JsonTypeInfo<InputBindings> Json { get; } = new InputBindingsJson(Settings.NewJsonOptions()).InputBindings;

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
    /// <summary>Keys that turn the view, for play without a mouse.</summary>
    public string[] lookLeft = { "J" };
    public string[] lookRight = { "L" };
    public string[] lookUp = { "I" };
    public string[] lookDown = { "K" };
    public string[] fullscreen = { "F11" };
    public string[] padInteract = { "A" };
    public string[] padEnterCar = { "Y" };
    public string[] padPause = { "Start" };
    public string[] padRun = { "LeftStick", "LB" };
    public string[] padBrake = { "B", "RT" };
    public string[] padDrop = { "X" };
    /// <summary>Mouse look: degrees per pixel of mouse movement (cursor captured, or the right button held), or of a finger dragging the free screen.</summary>
    public float mouseDegreesPerPixel = 0.25f;
    /// <summary>Right-stick look at full tilt, in degrees per second.</summary>
    public float padDegreesPerSecond = 160f;
    /// <summary>Look keys held, in degrees per second.</summary>
    public float keyDegreesPerSecond = 120f;
    public float padDeadZone = 0.2f;
    public bool invertLookY;
    /// <summary>Keep the on-screen move stick drawn; else it shows only while a finger or the mouse uses it.</summary>
    public bool alwaysShowOnScreenControls;
    /// <summary>
    /// During play the cursor is hidden and held in the window, and the mouse turns the view without a button held;
    /// off, the right button is held to look.
    /// </summary>
    public bool captureCursor = true;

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

    /// <summary>
    /// Brings the look and dead-zone numbers into their ranges and gives a binding written as null its default,
    /// one error line for each.
    /// </summary>
    public void Check(DebugLog log)
    {
        InputBindings? defaults = null;
        foreach (var field in typeof(InputBindings).GetFields())
        {
            if (field.FieldType != typeof(string[]) || field.GetValue(this) != null) continue;
            defaults ??= new InputBindings();
            var fallback = (string[])field.GetValue(defaults)!;
            field.SetValue(this, fallback);
            log.Error($"Settings \"input\": {field.Name} is null, not a list of names; its default ({string.Join(", ", fallback)}) is used.");
        }
        mouseDegreesPerPixel = InRange(log, nameof(mouseDegreesPerPixel), mouseDegreesPerPixel, 0.001f, 10f, 0.25f);
        padDegreesPerSecond = InRange(log, nameof(padDegreesPerSecond), padDegreesPerSecond, 1f, 2000f, 160f);
        keyDegreesPerSecond = InRange(log, nameof(keyDegreesPerSecond), keyDegreesPerSecond, 1f, 2000f, 120f);
        padDeadZone = InRange(log, nameof(padDeadZone), padDeadZone, 0f, 0.9f, 0.2f);
    }

    private static float InRange(DebugLog log, string name, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        log.Error($"Settings \"input\": {name} {value.ToString(CultureInfo.InvariantCulture)} is not from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    /// <summary>Parses the key names; a name that is no key gives one error line and is left out.</summary>
    public static Key[] Keys(string[]? names, DebugLog log, string action)
    {
        var keys = new List<Key>();
        foreach (var n in names ?? Array.Empty<string>())
        {
            if (ByName<Key>(n) is Key k && k != Key.None) keys.Add(k);
            else log.Error($"Settings \"input\": '{n}' for {action} is not a key name; it is ignored.");
        }
        return keys.ToArray();
    }

    public static PadButton[] Pad(string[]? names, DebugLog log, string action)
    {
        var buttons = new List<PadButton>();
        foreach (var n in names ?? Array.Empty<string>())
        {
            if (ByName<PadButton>(n) is PadButton b && b != PadButton.None) buttons.Add(b);
            else log.Error($"Settings \"input\": '{n}' for {action} is not a gamepad button name; it is ignored.");
        }
        return buttons.ToArray();
    }

    // Only a name: the enum parser would also take numbers ("999") and lists of names ("W,Up").
    private static T? ByName<T>(string? name) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var candidate in Enum.GetNames<T>())
            if (string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(candidate);
        return null;
    }
}

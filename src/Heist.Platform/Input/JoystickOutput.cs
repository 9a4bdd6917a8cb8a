namespace Heist.Platform.Input;

/// <summary>What an on-screen joystick drives.</summary>
public enum JoystickOutput { Move, Look }

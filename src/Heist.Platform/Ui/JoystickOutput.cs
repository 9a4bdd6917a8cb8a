namespace Heist.Platform.Ui;

/// <summary>What an on-screen joystick drives.</summary>
public enum JoystickOutput { Move, Look }

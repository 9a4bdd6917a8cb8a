namespace Heist.Platform.Input;

/// <summary>Gamepad axes, each -1 to 1 (triggers 0 to 1 when pressed); stick y is positive upwards.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

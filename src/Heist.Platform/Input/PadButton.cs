namespace Heist.Platform.Input;

/// <summary>Gamepad buttons by their usual layout (A bottom, B right, X left, Y top), as the settings file writes them.</summary>
public enum PadButton { None, A, B, X, Y, LB, RB, LT, RT, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight }

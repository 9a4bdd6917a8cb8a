namespace Heist.Platform.Graphics;

/// <summary>How the camera brain moves to a newly active camera: at once, or evenly over the blend time.</summary>
public enum CameraBlendStyle { Cut, Linear }

namespace Heist.Platform.Graphics;

/// <summary>What a camera clears before it draws: the whole picture to its background, or only depth (an overlay camera).</summary>
public enum CameraClear { Background, DepthOnly }

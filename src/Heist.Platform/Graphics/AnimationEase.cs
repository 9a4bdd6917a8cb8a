namespace Heist.Platform.Graphics;

/// <summary>How a track moves between two keys: straight, or easing in and out (doors, lids).</summary>
public enum AnimationEase { Linear, EaseInOut }

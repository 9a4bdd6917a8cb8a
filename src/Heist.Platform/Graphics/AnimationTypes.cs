namespace Heist.Platform.Graphics;

/// <summary>The part of a transform an animation track drives (local values; rotation as Euler degrees).</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>How a track moves between two keys: straight, or easing in and out (doors, lids).</summary>
public enum AnimationEase { Linear, EaseInOut }

/// <summary>What a clip does at its end: stop there, start over, or turn back.</summary>
public enum AnimationWrap { Once, Loop, PingPong }

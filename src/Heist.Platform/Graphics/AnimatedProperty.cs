namespace Heist.Platform.Graphics;

/// <summary>The part of a transform an animation track drives (local values; rotation as Euler degrees).</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

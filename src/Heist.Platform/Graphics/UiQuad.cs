using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// A rectangle of the interface in screen pixels with the origin at the top left (as the backend draws): its
/// pivot point, size, the pivot's place in it (0 to 1, from the top left), its turn in degrees (anticlockwise as
/// seen), colour, optional texture and the part of the texture shown, and a corner radius for plain panels.
/// </summary>
public struct UiQuad
{
    public Vector2 Pivot;
    public Vector2 Size;
    public Vector2 PivotFraction;
    public float Rotation;
    public Color Color;
    public Texture? Texture;
    /// <summary>Texture coordinates shown: min and max, 0 to 1, from the top left.</summary>
    public Vector2 UvMin, UvMax;
    public float CornerRadius;
    /// <summary>Draw as an ellipse (round map, joystick base) instead of a rectangle.</summary>
    public bool Round;
    /// <summary>For a round quad: only a ring this many pixels wide inside its edge is drawn (a frame round a round map).</summary>
    public float RingWidth;
}

using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>Draws a simple shape at its object's transform (unit size, scaled by the transform).</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.White;
}

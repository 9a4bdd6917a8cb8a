using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Heist.Platform.Physics;

/// <summary>A box, <see cref="size"/> in the object's local units (a unit cube by default, like the box mesh).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(MathF.Max(MinSize, size.X * scale.X), MathF.Max(MinSize, size.Y * scale.Y), MathF.Max(MinSize, size.Z * scale.Z));
}

using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Heist.Platform.Physics;

/// <summary>An upright capsule: <see cref="height"/> from the bottom of the lower cap to the top of the upper one.</summary>
public sealed class CapsuleCollider : Collider
{
    [ValueRange(Above = 0)] public float radius = 0.5f;
    public float height = 2f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = MathF.Max(MinSize, radius * MathF.Max(scale.X, scale.Z));
        float h = height * scale.Y;
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}

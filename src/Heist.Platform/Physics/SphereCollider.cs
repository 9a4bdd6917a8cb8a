using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Heist.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [ValueRange(Above = 0)] public float radius = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(MinSize, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

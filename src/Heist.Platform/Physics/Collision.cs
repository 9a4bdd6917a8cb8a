using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Physics;

/// <summary>What a component is told about a collision: the other collider and the bodies' relative velocity.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 RelativeVelocity { get; }
}

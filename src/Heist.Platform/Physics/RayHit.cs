using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider the ray met.</summary>
    public Collider Collider { get; }
    /// <summary>The object owning the collider's rigid body, or the collider's own object when it has none.</summary>
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => SceneObject.Transform;
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, pointing out of the collider (zero when the ray starts inside it).</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
}

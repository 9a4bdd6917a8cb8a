using Heist.Platform.Core;

namespace Heist.Platform.Physics;

/// <summary>Base of the physics shapes. A trigger collider reports entries instead of blocking bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

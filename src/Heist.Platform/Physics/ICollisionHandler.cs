namespace Heist.Platform.Physics;

/// <summary>
/// A component that hears when a contact between its collider and another begins: on both sides, after the
/// physics step, while the component is active and enabled.
/// </summary>
public interface ICollisionHandler
{
    void OnCollision(Collision collision);
}

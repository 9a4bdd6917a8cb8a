namespace Heist.Platform.Physics;

/// <summary>
/// A component that hears when a collider with a moving body enters a trigger volume: on the trigger's object,
/// and on the entering collider's object (and its rigid body's, when that differs). Told once per entry, after
/// the physics step, while the component is active and enabled.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}

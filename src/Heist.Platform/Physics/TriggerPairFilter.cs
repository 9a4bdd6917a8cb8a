using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Heist.Platform.Physics;

/// <summary>Keeps trigger shapes out of the library's contacts: the trigger tracker watches them instead.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    private readonly PhysicsSystem _physics;
    public TriggerPairFilter(PhysicsSystem physics) => _physics = physics;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !IsTrigger(proxyA) && !IsTrigger(proxyB);

    private bool IsTrigger(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _physics.ColliderOf(shape.ShapeId) is { BuiltAsTrigger: true };
}

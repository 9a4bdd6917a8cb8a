using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Heist.Platform.Physics;

/// <summary>Ray casts and sphere sweeps against the colliders that are switched on.</summary>
public sealed partial class PhysicsSystem
{
    // ---- Queries ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> on the layers of the mask.
    /// Trigger volumes count as <see cref="QueriesHitTriggers"/> says unless the cast says otherwise; colliders
    /// of <paramref name="ignore"/> are passed through (a character probing the ground beneath itself).
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit,
        QueryTriggers triggers = QueryTriggers.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f) || !float.IsFinite(length)) return false;
        Flush();
        var dir = direction / length;
        _rayMask = mask;
        _rayTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        _rayIgnore = ignore;
        bool found = _library.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, 1e6f), _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape.ShapeId) is not Collider collider) return false;
        hit = new RayHit(collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
        RayCast(origin, direction, maxDistance, mask, out _);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction and returns
    /// the first collider it would touch within <paramref name="maxDistance"/>, with the same layer, trigger and
    /// ignore rules as <see cref="RayCast(Vector3, Vector3, float, LayerMask, out RayHit, QueryTriggers, Rigidbody?)"/>.
    /// A sphere that already overlaps something hits it at distance 0. The hit's point is on the collider.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit,
        QueryTriggers triggers = QueryTriggers.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        if (!(radius > 0f) || length < 1e-9f || !(maxDistance >= 0f) || !float.IsFinite(length)) return false;
        Flush();
        var dir = direction / length;
        _rayMask = mask;
        _rayTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        _rayIgnore = ignore;
        var position = origin.ToJ();
        var sweep = dir.ToJ();
        bool found = _library.DynamicTree.SweepCastSphere(radius, position, sweep, MathF.Min(maxDistance, 1e6f), _sweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape.ShapeId) is not Collider collider) return false;
        hit = new RayHit(collider, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> at <paramref name="centre"/> overlaps a collider of the mask (triggers not counted).</summary>
    public bool CheckSphere(Vector3 centre, float radius, LayerMask mask, Rigidbody? ignore = null) =>
        SphereCast(centre, radius, Vector3.UnitY, 0f, mask, out var hit, QueryTriggers.Ignore, ignore) && hit.Distance <= 1e-4f;

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.BuiltAsTrigger && !_rayTriggers) return false;
        if (_rayIgnore != null && c.AttachedRigidbody == _rayIgnore) return false;
        return _rayMask.Contains(c.SceneObject.Layer);
    }
}

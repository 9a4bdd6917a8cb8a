using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// What the follow cameras share: how far a camera can stand back from what it looks at before something solid
/// is in the way, and the distance it keeps, pulled in at once and eased back out. Loose props (dynamic bodies,
/// such as crates knocked about) are seen past, as they get pushed aside rather than walked or driven round.
/// </summary>
internal sealed class CameraSight
{
    // How many loose props one look may pass before it gives up and counts the way as clear.
    private const int MaxPropsSeenPast = 4;

    private readonly PhysicsSystem? _physics;
    private float _kept = -1f;

    public CameraSight(PhysicsSystem? physics) => _physics = physics;

    /// <summary>
    /// How far the look from the origin along the direction reaches before something solid, up to maxDistance. With a
    /// radius, a sphere of that size is swept (the camera's own room, so it never stands in a wall or a door leaf);
    /// a sphere that starts out touching something (the pivot under a door's head) looks with a ray, less the radius.
    /// </summary>
    public float FreeDistance(Vector3 origin, Vector3 direction, float maxDistance, LayerMask obstacles, Rigidbody? ignore, float radius = 0f)
    {
        if (_physics == null) return maxDistance;
        float travelled = 0f;
        for (int i = 0; i < MaxPropsSeenPast && travelled < maxDistance; i++)
        {
            if (!Look(origin + direction * travelled, direction, maxDistance - travelled, obstacles, ignore, radius, out var hit, out float reach))
                return maxDistance;
            var prop = hit.Collider.AttachedRigidbody;
            if (prop == null || prop.isKinematic) return travelled + reach;
            travelled += reach + 0.05f;
            ignore = prop;
        }
        return maxDistance;
    }

    private bool Look(Vector3 from, Vector3 direction, float length, LayerMask obstacles, Rigidbody? ignore, float radius,
        out RayHit hit, out float reach)
    {
        if (radius > 0f && _physics!.SphereCast(from, radius, direction, length, obstacles, out hit, QueryTriggers.Ignore, ignore) && hit.Distance > 0f)
        {
            reach = hit.Distance;
            return true;
        }
        bool found = _physics!.RayCast(from, direction, length, obstacles, out hit, QueryTriggers.Ignore, ignore);
        reach = found ? MathF.Max(0f, hit.Distance - radius) : length;
        return found;
    }

    /// <summary>Whether a sphere of the radius at the point overlaps something solid (loose props not counted).</summary>
    public bool Inside(Vector3 point, float radius, LayerMask obstacles, Rigidbody? ignore) =>
        _physics != null && _physics.SphereCast(point, radius, Vector3.UnitY, 0f, obstacles, out var hit, QueryTriggers.Ignore, ignore)
        && hit.Distance <= 1e-4f && hit.Collider.AttachedRigidbody is not { isKinematic: false };

    /// <summary>Whether nothing solid stands between the two points (the body ignored, as the point may lie inside it).</summary>
    public bool Clear(Vector3 from, Vector3 to, LayerMask obstacles, Rigidbody? ignore)
    {
        var way = to - from;
        float length = way.Length();
        if (length < 1e-4f) return true;
        // The far point lies inside what is looked at; only what comes before it counts.
        const float Inside = 0.1f;
        return FreeDistance(from, way / length, length, obstacles, ignore) >= length - Inside;
    }

    /// <summary>The distance kept last frame (negative before the first).</summary>
    public float Kept => _kept;

    /// <summary>
    /// The distance to keep this frame when <paramref name="wanted"/> is free: nearer at once, further only by easing
    /// out at <paramref name="releaseSharpness"/>, so the camera never jumps back through what it pulled in for. With
    /// <paramref name="glide"/> it eases in as well (through a wall that is faded, coming back from beyond it).
    /// </summary>
    public float Keep(float wanted, float releaseSharpness, float dt, bool snap, bool glide = false)
    {
        _kept = snap || _kept < 0f || (wanted < _kept && !glide) ? wanted : MathUtil.Damp(_kept, wanted, releaseSharpness, dt);
        return _kept;
    }
}

using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The driving camera: follows behind and above its target vehicle, catching up smoothly as the car turns, and
/// pulls in towards the car when a wall or a fixed prop stands between them (easing back out once it is clear). It
/// moves its own object; give that object a virtual camera so the camera brain shows it while it is active.
/// A new target, or switching the camera on, places it behind the car at once.
/// </summary>
public sealed class CarCamera : Component
{
    public CarController? target;
    public float distance = 7f;
    public float height = 2.8f;
    public float lookHeight = 1f;
    public float followSharpness = 5f;
    /// <summary>Gap kept between the camera and what it pulls in for.</summary>
    public float wallMargin = 0.3f;
    public float minDistance = 1.5f;
    /// <summary>How fast the camera eases back out once the view is clear, per second.</summary>
    public float releaseSharpness = 3f;
    /// <summary>What pulls the camera in; the player, items and triggers do not.</summary>
    public LayerMask obstacleLayers = new(~((1 << Layers.Player) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Item) | (1 << Layers.Ui)));

    private PhysicsSystem? _physics;
    private CarController? _placedFor;
    private Vector3 _follow;
    private float _reach = 1f;

    protected override void OnCreated() => _physics = World.GetSystem<PhysicsSystem>();

    protected override void OnEnabled() => _placedFor = null;

    protected override void OnLateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        // Follow the pose the car is drawn at, so camera and car move together between physics steps.
        var body = target.Body;
        var carPosition = body.InterpolatedPosition;
        var forward = Vector3.Transform(Vector3.UnitZ, body.InterpolatedRotation);
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var wanted = carPosition - forward * distance + Vector3.UnitY * height;
        bool placed = _placedFor == target;
        if (!placed)
        {
            _follow = wanted;
            _placedFor = target;
        }
        else _follow = Vector3.Lerp(_follow, wanted, 1f - MathF.Exp(-followSharpness * Time.DeltaTime));

        // The smoothed place is kept apart from where the camera is put, so a pull-in never drags the follow.
        var look = carPosition + Vector3.UnitY * lookHeight;
        var back = _follow - look;
        float full = back.Length();
        float share = 1f;
        if (full > 1e-3f)
        {
            float free = FreeDistance(look, back / full, full + wallMargin, body);
            if (free < full + wallMargin) share = Math.Clamp((free - wallMargin) / full, MathF.Min(1f, minDistance / full), 1f);
        }
        _reach = !placed || share < _reach ? share : MathUtil.Lerp(_reach, share, 1f - MathF.Exp(-releaseSharpness * Time.DeltaTime));
        Transform.Position = look + back * _reach;
        Transform.LookAt(look);
    }

    /// <summary>
    /// How far the view reaches from the car before something solid: loose props (dynamic bodies such as crates
    /// the car knocks about) are looked through, as they are pushed aside rather than driven around.
    /// </summary>
    private float FreeDistance(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody car)
    {
        if (_physics == null) return maxDistance;
        float travelled = 0f;
        var ignore = car;
        for (int i = 0; i < 4 && travelled < maxDistance; i++)
        {
            if (!_physics.RayCast(origin + direction * travelled, direction, maxDistance - travelled, obstacleLayers, out var hit, QueryTriggers.Ignore, ignore))
                return maxDistance;
            var prop = hit.Collider.AttachedRigidbody;
            if (prop == null || prop.isKinematic) return travelled + hit.Distance;
            travelled += hit.Distance + 0.05f;
            ignore = prop;
        }
        return maxDistance;
    }
}

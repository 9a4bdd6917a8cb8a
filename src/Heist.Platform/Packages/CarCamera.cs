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

    private CameraSight _sight = null!;
    private CarController? _placedFor;
    private Vector3 _follow;

    protected override void OnCreated() => _sight = new CameraSight(World.GetSystem<PhysicsSystem>());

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
        else _follow = MathUtil.Damp(_follow, wanted, followSharpness, Time.DeltaTime);

        // The smoothed place is kept apart from where the camera is put, so a pull-in never drags the follow.
        var look = carPosition + Vector3.UnitY * lookHeight;
        var back = _follow - look;
        float full = back.Length();
        float share = 1f;
        if (full > 1e-3f)
        {
            float free = _sight.FreeDistance(look, back / full, full + wallMargin, obstacleLayers, body);
            if (free < full + wallMargin) share = Math.Clamp((free - wallMargin) / full, MathF.Min(1f, minDistance / full), 1f);
        }
        Transform.Position = look + back * _sight.Keep(share, releaseSharpness, Time.DeltaTime, !placed);
        Transform.LookAt(look);
    }
}

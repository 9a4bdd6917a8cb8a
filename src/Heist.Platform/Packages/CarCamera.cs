using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Packages;

/// <summary>
/// The driving camera: follows behind and above its target vehicle, catching up smoothly as the car turns. It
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

    private CarController? _placedFor;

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
        if (_placedFor != target)
        {
            Transform.Position = wanted;
            _placedFor = target;
        }
        else Transform.Position = Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-followSharpness * Time.DeltaTime));
        Transform.LookAt(carPosition + Vector3.UnitY * lookHeight);
    }
}

using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist.Sandbox;

/// <summary>
/// Lets the sandbox's player get into a car and out again with the "EnterCar" button: walking into a volume
/// tagged "EnterCar" offers the car; getting in hides the player and its camera and shows the car's controls
/// and camera; getting out puts the player at the car's "ExitPoint".
/// </summary>
public sealed class SandboxDriver : Component
{
    public AvatarController? player;
    public SceneObject? playerCamera;
    public SceneObject? carCamera;
    public SceneObject? carControls;
    /// <summary>How near the car the player must still be to get in.</summary>
    public float reach = 6f;

    private InputSystem? _input;
    private CarController? _offered;
    private CarController? _driving;

    public bool IsDriving => _driving != null;
    public CarController? OfferedCar => _offered;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        if (player != null) player.TriggerEntered += OnPlayerEntered;
    }

    protected override void OnDestroyed()
    {
        if (player != null) player.TriggerEntered -= OnPlayerEntered;
    }

    protected override void OnUpdate()
    {
        if (_input == null || !_input.Frame.GetButtonDown("EnterCar")) return;
        if (_driving != null) GetOut();
        else if (_offered != null && player != null &&
                 System.Numerics.Vector3.Distance(player.Transform.Position, _offered.Transform.Position) <= reach) GetIn(_offered);
    }

    private void OnPlayerEntered(Collider volume)
    {
        if (!volume.SceneObject.CompareTag("EnterCar")) return;
        _offered = volume.SceneObject.GetComponentInParent<CarController>();
        if (_offered != null) Log.Info($"Sandbox: press the enter-car button to drive {_offered.Name}.");
    }

    private void GetIn(CarController car)
    {
        _driving = car;
        player!.SceneObject.SetActive(false);
        playerCamera?.SetActive(false);
        var follow = carCamera?.GetComponent<CarCamera>();
        if (follow != null) follow.target = car;
        carCamera?.SetActive(true);
        car.controls = carControls;
        carControls?.SetActive(true);
        Log.Info($"Sandbox: driving {car.Name}.");
    }

    private void GetOut()
    {
        var car = _driving!;
        _driving = null;
        carControls?.SetActive(false);
        carCamera?.SetActive(false);
        var exit = car.Transform.Find("ExitPoint") ?? car.Transform;
        player!.Transform.SetPositionAndRotation(exit.Position, exit.Rotation);
        player.SceneObject.SetActive(true);
        playerCamera?.SetActive(true);
        playerCamera?.GetComponent<AvatarCamera>()?.SnapBehindTarget();
        Log.Info($"Sandbox: left {car.Name}.");
    }
}

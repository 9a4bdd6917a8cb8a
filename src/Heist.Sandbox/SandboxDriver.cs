using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// Lets the sandbox's player get into a car and out again with the "EnterCar" button: walking into a volume
/// tagged "EnterCar" offers the car (the enter-car button and its hint show while the player stays near);
/// getting in hides the player and its camera rig, shows the car's camera and driving controls and turns the
/// minimap to the car; getting out puts the player at whichever of the car's exit points is clear.
/// </summary>
public sealed class SandboxDriver : Component
{
    public AvatarController? player;
    public SceneObject? playerCamera;
    public SceneObject? carCamera;
    public SceneObject? carControls;
    public MiniMap? miniMap;
    /// <summary>The walking controls' enter-car button, shown only while a car is offered.</summary>
    public Image? enterButton;
    public TextLabel? enterLabel;
    public SceneObject? hint;
    /// <summary>The line of driving help, which also says when there is no room to get out.</summary>
    public TextLabel? drivingHint;
    /// <summary>How near the car the player must stay for the offer to hold.</summary>
    public float reach = 4.5f;
    /// <summary>Room the player needs beside the car to get out.</summary>
    public float exitClearance = 0.5f;

    private const string DrivingHelp = "W S drive   A D steer   Space brake   F get out";
    private const string NoRoom = "No room to get out here: move the car";
    private static readonly string[] ExitPoints = { "ExitPoint", "ExitPointRight" };

    private PhysicsSystem? _physics;
    private CarController? _offered;
    private CarController? _driving;
    private float _noRoomUntil = -1f;

    public bool IsDriving => _driving != null;
    public CarController? OfferedCar => _offered;

    protected override void OnCreated()
    {
        _physics = World.GetSystem<PhysicsSystem>();
        if (player != null) player.TriggerEntered += OnPlayerEntered;
    }

    protected override void OnStart() => ShowOffer(false);

    protected override void OnDestroyed()
    {
        if (player != null) player.TriggerEntered -= OnPlayerEntered;
    }

    protected override void OnUpdate()
    {
        // Paused (no game time passing), nobody gets in or out.
        bool pressed = Time.DeltaTime > 0f && World.ButtonWentDown(InputBindings.Buttons.EnterCar);
        if (_driving != null)
        {
            if (_noRoomUntil >= 0f && Time.RealTime >= _noRoomUntil) SayDriving(DrivingHelp);
            if (pressed) GetOut();
            return;
        }
        if (_offered != null && (player == null || !player.SceneObject.ActiveInHierarchy ||
                                 Vector3.Distance(player.Transform.Position, _offered.Transform.Position) > reach))
            _offered = null;
        ShowOffer(_offered != null);
        if (pressed && _offered != null) GetIn(_offered);
    }

    private void OnPlayerEntered(Collider volume)
    {
        if (_driving != null || !volume.SceneObject.CompareTag("EnterCar")) return;
        var car = volume.SceneObject.GetComponentInParent<CarController>();
        if (car == null || car == _offered) return;
        _offered = car;
        Log.Info($"Sandbox: press the enter-car button to drive {car.Name}.");
    }

    private void GetIn(CarController car)
    {
        _driving = car;
        ShowOffer(false);
        player!.SceneObject.SetActive(false);
        playerCamera?.SetActive(false);
        var follow = carCamera?.GetComponent<CarCamera>();
        if (follow != null) follow.target = car;
        carCamera?.SetActive(true);
        car.controls = carControls;
        carControls?.SetActive(true);
        SayDriving(DrivingHelp);
        miniMap?.SetTarget(car.SceneObject);
        Log.Info($"Sandbox: driving {car.Name}.");
    }

    private void GetOut()
    {
        var car = _driving!;
        var exit = ClearExit(car);
        if (exit == null)
        {
            SayDriving(NoRoom);
            _noRoomUntil = Time.RealTime + 2.5f;
            return;
        }
        _driving = null;
        carControls?.SetActive(false);
        carCamera?.SetActive(false);
        var heading = MathUtil.FromEulerDegrees(0f, car.Transform.EulerAngles.Y, 0f);
        player!.Transform.SetPositionAndRotation(exit.Value, heading);
        player.SceneObject.SetActive(true);
        playerCamera?.SetActive(true);
        playerCamera?.GetComponent<AvatarCamera>()?.SnapBehindTarget();
        miniMap?.SetTarget(player.SceneObject);
        Log.Info($"Sandbox: left {car.Name}.");
    }

    /// <summary>The first exit point with nothing solid between it and the car, or null; beside the car when it has none.</summary>
    private Vector3? ClearExit(CarController car)
    {
        bool any = false;
        var from = car.Transform.Position + Vector3.UnitY * 0.4f;
        foreach (var name in ExitPoints)
        {
            var point = car.Transform.Find(name);
            if (point == null) continue;
            any = true;
            var at = point.Position;
            var to = new Vector3(at.X, from.Y, at.Z) - from;
            float distance = to.Length();
            if (_physics == null || distance < 1e-3f ||
                !_physics.RayCast(from, to, distance + exitClearance, LayerMask.Everything, out _, QueryTriggers.Ignore, car.Body))
                return at;
        }
        return any ? null : car.Transform.Position - car.Transform.Right * 3f;
    }

    private void ShowOffer(bool show)
    {
        if (enterButton != null) enterButton.Enabled = show;
        if (enterLabel != null) enterLabel.Enabled = show;
        hint?.SetActive(show);
    }

    private void SayDriving(string line)
    {
        _noRoomUntil = -1f;
        if (drivingHint != null) drivingHint.text = line;
    }
}

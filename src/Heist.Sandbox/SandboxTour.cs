using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;

namespace Heist.Sandbox;

/// <summary>
/// A scripted walk through the sandbox for --autoplay: the avatar crosses the pressure plate (a crate drops),
/// opens the door with the interact button, walks out to the car, drives it down the street through the crates
/// to the wall, gets out, stands in the security camera's sweep until it is seen, and goes back indoors out of
/// sight; then the game quits with 0.
/// It plays by injecting input, the same way a person's keys would reach the avatar and the car.
/// </summary>
public sealed class SandboxTour : Component, IAutoplay
{
    public SandboxDriver? driver;
    public AvatarController? player;
    public AvatarCamera? playerCamera;
    public bool quitWhenDone = true;

    private InjectedInput _input = null!;

    public bool CanAutoplay => driver != null && player != null;

    protected override void OnStart()
    {
        // It plays only in a run with the bot (--autoplay).
        if (World.FindComponent<AutoplayPilot>() == null || driver == null || player == null) return;
        _input = World.GetSystem<InputSystem>()!.Injected;
        StartSequence(Tour());
    }

    private IEnumerator<Wait> Tour()
    {
        Log.Info("Sandbox tour: start.");
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(new Vector3(-10f, 0f, 1.2f))) yield return w;
        yield return Wait.ForSeconds(1.5f);
        foreach (var w in WalkTo(new Vector3(-5f, 0f, 0f))) yield return w;
        // Beside the door inside, and open it: it swings out, away from the player.
        foreach (var w in WalkTo(new Vector3(-3.2f, 0f, 1.3f))) yield return w;
        yield return Wait.ForSeconds(0.3f);
        _input.Press(InputBindings.Buttons.Interact);
        yield return Wait.ForSeconds(1.2f);
        foreach (var w in WalkTo(new Vector3(-2.6f, 0f, 0f))) yield return w;
        foreach (var w in WalkTo(new Vector3(1.2f, 0f, 0f), run: true)) yield return w;
        foreach (var w in WalkTo(new Vector3(4.8f, 0f, -6f), run: true)) yield return w;
        _input.Move = Vector2.Zero;
        yield return Wait.ForSeconds(0.5f);
        _input.Press(InputBindings.Buttons.EnterCar);
        yield return Wait.ForSeconds(1f);

        _input.Move = new Vector2(0f, 1f);
        yield return Wait.ForSeconds(2.5f);
        _input.Move = new Vector2(0.35f, 1f);
        yield return Wait.ForSeconds(0.8f);
        _input.Move = new Vector2(-0.35f, 1f);
        yield return Wait.ForSeconds(0.8f);
        _input.Move = new Vector2(0f, 1f);
        yield return Wait.ForSeconds(4f);
        _input.Move = Vector2.Zero;
        _input.Hold(InputBindings.Buttons.Brake);
        yield return Wait.ForSeconds(1.5f);
        _input.Release(InputBindings.Buttons.Brake);
        _input.Press(InputBindings.Buttons.EnterCar);
        yield return Wait.ForSeconds(1f);

        foreach (var w in WalkTo(new Vector3(8f, 0f, 7f), run: true)) yield return w;
        _input.Move = Vector2.Zero;
        for (float t = 0; t < 10f && !(player!.IsActiveAndEnabled && Seen()); t += Time.DeltaTime) yield return Wait.NextFrame;
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(new Vector3(-0.5f, 0f, 0f), run: true)) yield return w;
        foreach (var w in WalkTo(new Vector3(-6f, 0f, 3f))) yield return w;
        _input.Move = Vector2.Zero;
        yield return Wait.ForSeconds(2f);
        Log.Info("Sandbox tour: done.");
        if (quitWhenDone) World.Quit(0);
    }

    private bool Seen()
    {
        var eye = World.FindComponent<SecurityCameraDetection>();
        return eye != null && eye.Sees;
    }

    /// <summary>Steers the avatar to a point on the ground through the move input, keeping the camera behind it.</summary>
    private IEnumerable<Wait> WalkTo(Vector3 target, bool run = false)
    {
        if (run) _input.Hold(InputBindings.Buttons.Run);
        for (float t = 0; t < 20f; t += Time.DeltaTime)
        {
            var p = player!.Transform.Position;
            var to = new Vector3(target.X - p.X, 0f, target.Z - p.Z);
            if (to.Length() < 0.4f) break;
            float cameraYaw = playerCamera != null ? playerCamera.Yaw : 0f;
            var local = Vector3.Transform(Vector3.Normalize(to), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -cameraYaw * MathUtil.Deg2Rad));
            _input.Move = new Vector2(local.X, local.Z);
            float wanted = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
            _input.Look = new Vector2(Math.Clamp(AngleBetween(cameraYaw, wanted) * 0.08f, -4f, 4f), 0f);
            yield return Wait.NextFrame;
        }
        _input.Move = Vector2.Zero;
        _input.Look = Vector2.Zero;
        _input.Release(InputBindings.Buttons.Run);
    }

    private static float AngleBetween(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}

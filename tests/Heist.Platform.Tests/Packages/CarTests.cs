/*
 * Drives a CarController with injected input on a flat floor and checks its speed, heading and
 * resting place, then how CarCamera follows it. Setup gives the car a box collider and a controls
 * object, and the car obeys input only while that object is active. Input stays held between runs
 * of game time, so a test that switches the controls off needs no change of input to show that it
 * is ignored. The caller must dispose the returned scene.
 */
using System.Numerics;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Tests.Physics;

namespace Heist.Platform.Tests.Packages;

public class CarTests
{
    private static (PhysicsScene, CarController, InjectedInput) Setup()
    {
        var s = new PhysicsScene();
        s.Floor();
        var car = s.World.CreateObject("Car");
        // Half the collider's height of 1.2, so the car starts with its underside on the floor.
        car.Transform.Position = new Vector3(0, 0.6f, 0);
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.2f, 4f);
        var controller = car.AddComponent<CarController>();
        controller.controls = s.World.CreateObject("CarUi");
        return (s, controller, s.World.GetSystem<InputSystem>()!.Injected);
    }

    [Fact]
    public void Drives_forward_and_stops_at_a_wall()
    {
        var (s, car, input) = Setup();
        using var _ = s;
        s.Box("Wall", new Vector3(0, 1.5f, 40), new Vector3(20, 3, 1));
        s.Game.RunSeconds(0.5f);
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(2f);
        Assert.InRange(car.ForwardSpeed, 12f, 16f);
        s.Game.RunSeconds(6f);
        // The wall's face is at z = 39.5 and the car's nose is 2 ahead of its centre.
        Assert.InRange(car.Transform.Position.Z, 37.2f, 37.55f);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.5f);
        Assert.Equal(0f, car.Transform.Position.X, 1);
    }

    [Fact]
    public void Steers_only_while_moving_and_reverses_after_braking()
    {
        var (s, car, input) = Setup();
        using var _ = s;
        s.Game.RunSeconds(0.5f);
        // Full steering without throttle: the car stands still, so its yaw must stay at 0.
        input.Move = new Vector2(1, 0);
        s.Game.RunSeconds(1f);
        Assert.Equal(0f, car.Transform.EulerAngles.Y, 1);

        input.Move = new Vector2(1, 1);
        s.Game.RunSeconds(2f);
        float yaw = car.Transform.EulerAngles.Y;
        // The upper bound also rejects a left turn, which would read as a negative angle or as one
        // above 180.
        Assert.InRange(yaw, 20f, 180f);
        Assert.True(car.Transform.Position.X > 1f, "turning right moves it to +x");

        input.Move = new Vector2(0, -1);
        // The car is still rolling forward, so the four seconds must cover braking to zero as well
        // as gathering speed backwards.
        s.Game.RunSeconds(4f);
        Assert.True(car.ForwardSpeed < -2f, $"speed {car.ForwardSpeed}");
    }

    [Fact]
    public void Is_not_driven_while_its_controls_are_down()
    {
        var (s, car, input) = Setup();
        using var _ = s;
        car.controls!.SetActive(false);
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(2f);
        Assert.Equal(0f, car.Transform.Position.Z, 2);

        car.controls.SetActive(true);
        s.Game.RunSeconds(1f);
        Assert.True(car.Transform.Position.Z > 1f);
        // Getting out with the car rolling: it brakes to a stop by itself.
        car.controls.SetActive(false);
        // Forward is still held here, so coming to rest shows both that the input is ignored and
        // that the car brakes unaided.
        s.Game.RunSeconds(2f);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.1f);
    }

    [Fact]
    public void Pushes_a_crate_out_of_the_way()
    {
        var (s, car, input) = Setup();
        using var _ = s;
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 10), Vector3.One);
        s.Body(crate, mass: 20f);
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(3f);
        // Either outcome clears the path: shoved at least 4 m ahead, or knocked aside. Half the
        // car's width and half the crate's add up to 1.4, so 1.5 sideways is out of the way.
        Assert.True(crate.Transform.Position.Z > 14f || MathF.Abs(crate.Transform.Position.X) > 1.5f,
            $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void The_car_camera_pulls_in_for_a_wall_behind_the_car_but_not_for_loose_crates()
    {
        var (s, car, _) = Setup();
        using var __ = s;
        var rig = s.World.CreateObject("CarCamera");
        var follow = rig.AddComponent<CarCamera>();
        follow.target = car;
        s.Game.RunSeconds(0.5f);
        // Nothing behind: the full distance back and up.
        Assert.Equal(-follow.distance, rig.Transform.Position.Z, 1);

        // A tall stack of loose crates just behind the car is looked through.
        var crates = s.Box("Crates", new Vector3(0, 1.5f, -3f), new Vector3(1.5f, 3f, 1.5f));
        // The dynamic body is what makes the stack loose; the wall further down has none and does
        // hold the camera.
        s.Body(crates, mass: 20f);
        s.Game.Step(3);
        Assert.Equal(-follow.distance, rig.Transform.Position.Z, 1);

        // A tall wall 4 m behind the car: the camera stays on the car's side of it.
        s.Box("Wall", new Vector3(0, 3f, -4.5f), new Vector3(10, 6, 0.4f));
        // A single step is enough, because the camera pulls in at once; going back out is gradual
        // and gets two seconds below. The wall's near face is at -4.5 + 0.2 = -4.3.
        s.Game.Step();
        Assert.InRange(rig.Transform.Position.Z, -4.3f, -1f);
        // Once the wall is gone it eases back out.
        s.World.Destroy(s.World.Find("Wall")!);
        s.Game.RunSeconds(2f);
        Assert.Equal(-follow.distance, rig.Transform.Position.Z, 1);
    }
}

/*
 * Checks that faults stay contained: an object whose collider or body fails is switched off and
 * logged, and a system that throws does not stop the frame. One scene holds a healthy box, two
 * that go bad and a throwing system, and all are judged together after 60 frames.
 */
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Physics;

public class FaultTests
{
    private sealed class Failing : IFrameSystem
    {
        public int Calls;
        public void OnFrameEnd()
        {
            // Counted before the throw, so a call that fails still adds to the total.
            Calls++;
            throw new InvalidOperationException("broken\nsecond line");
        }
    }

    [Fact]
    public void One_bad_object_is_switched_off_with_its_path_and_the_rest_of_the_world_steps_on()
    {
        using var scene = new PhysicsScene();
        var world = scene.World;
        scene.Floor();
        var good = scene.Box("Good", new Vector3(0, 3, 0), Vector3.One);
        scene.Body(good);
        var huge = scene.Box("Huge", new Vector3(5, 0, 0), Vector3.One);
        // Infinite from before the first step, whereas Lost runs ten good frames before its
        // position turns to NaN.
        huge.Transform.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        var lost = scene.Box("Lost", new Vector3(-5, 3, 0), Vector3.One);
        scene.Body(lost);
        var failing = new Failing();
        world.AddSystem(failing);

        scene.Game.Step(10);
        lost.Transform.Position = new Vector3(float.NaN, 0, 0); // code that put it nowhere
        scene.Game.Step(50);

        Assert.False(huge.ActiveSelf);
        Assert.False(lost.ActiveSelf);
        Assert.True(good.ActiveSelf);
        Assert.InRange(good.Transform.Position.Y, 0.4f, 0.6f); // fell and landed on the floor
        var errors = scene.Game.Log.ErrorLines.ToList();
        Assert.Single(errors, e => e.StartsWith("Physics: BoxCollider on 'Huge' failed: ", StringComparison.Ordinal) && e.EndsWith("; the object is switched off.", StringComparison.Ordinal));
        Assert.Single(errors, e => e.StartsWith("Physics: Rigidbody on 'Lost' failed: ", StringComparison.Ordinal));
        // The exception message has two lines and only the first is expected, in one entry for 60
        // faults.
        Assert.Single(errors, e => e == "Failing failed in its FrameEnd: InvalidOperationException: broken (further faults there are not logged)");
        Assert.Equal(60, failing.Calls); // the failing system ran every frame, and so did the world
        Assert.Equal(3, errors.Count);
    }
}

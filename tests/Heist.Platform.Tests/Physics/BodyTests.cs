/*
 * Checks how rigid bodies and their transforms drive each other as the game steps. A kinematic
 * body follows its transform, while a dynamic one is moved by the simulation and writes its pose
 * back, unless code sets the transform, which teleports it. Most tests place boxes through
 * PhysicsScene, run game time and compare positions. The last test adds PoseWatcher to tell the
 * pose seen inside a frame from the one drawn after it.
 */
using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_kinematic_box_holds_until_switched_off_then_falls_to_the_floor()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var board = s.Box("Board", new Vector3(0, 3, 0), Vector3.One);
        var rb = s.Body(board, kinematic: true);
        s.Game.RunSeconds(1f);
        Assert.Equal(3f, board.Transform.Position.Y, 4);

        // Switched while the game is running: the body must start to fall without being made anew.
        // In 0.3 s it drops about 0.44 m, so it is caught in mid-air before it comes to rest at
        // half its height, 0.5.
        rb.isKinematic = false;
        s.Game.RunSeconds(0.3f);
        Assert.InRange(board.Transform.Position.Y, 0.5f, 2.8f);
        s.Game.RunSeconds(2f);
        Assert.Equal(0.5f, board.Transform.Position.Y, 1);
    }

    [Fact]
    public void Game_time_scale_zero_freezes_the_world()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 10, 0), Vector3.One);
        s.Body(box);
        s.Game.RunSeconds(0.2f);
        float y = box.Transform.Position.Y;
        s.World.Time.TimeScale = 0f;
        s.Game.RunSeconds(1f);
        // Compared exactly, since a stopped clock must not move the box at all; there is no floor
        // that could be holding it up.
        Assert.Equal(y, box.Transform.Position.Y);
        s.World.Time.TimeScale = 1f;
        s.Game.RunSeconds(0.2f);
        Assert.True(box.Transform.Position.Y < y);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        s.Body(pusher, kinematic: true);
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Body(crate);
        for (int i = 0; i < 90; i++)
        {
            // Two metres a second at 60 frames a second. Ninety frames take the pusher from x = -2
            // to 1, so its front face ends at 1.5 and the crate must have been driven ahead of it.
            pusher.Transform.Position += new Vector3(2f / 60f, 0, 0);
            s.Game.Step();
        }
        Assert.True(crate.Transform.Position.X > 1f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Code_that_moves_a_dynamic_body_teleports_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Body(box);
        s.Game.RunSeconds(0.5f);
        box.Transform.Position = new Vector3(10, 0.5f, 10);
        // Time must pass after the move: the simulation has to carry on from the new place and not
        // write the old pose back.
        s.Game.RunSeconds(0.5f);
        Assert.Equal(10f, box.Transform.Position.X, 2);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_child_collider_rotated_on_its_body_keeps_its_place()
    {
        using var s = new PhysicsScene();
        var root = s.World.CreateObject("Root");
        root.Transform.Position = new Vector3(0, 0, 5);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        s.Body(root, kinematic: true);
        // A long thin bar along its own X, turned with the root so that in the world it runs along X at z = 5 + 1.
        var bar = s.Box("Bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f), parent: root.Transform);
        bar.Transform.LocalPosition = new Vector3(-1, 0, 0);
        bar.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The two turns of 90° add up to 180°, so the bar lies along X from -2 to 2 with its near
        // face at 6 - 0.1 = 5.9. A ray at x = 1.5 hits it and one at 2.5 passes its end; with
        // either turn lost, the bar would run along Z and the first ray would miss.
        Assert.True(s.Physics.RayCast(new Vector3(1.5f, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Equal(5.9f, hit.Distance, 2);
        Assert.False(s.Physics.RayCast(new Vector3(2.5f, 0, 0), Vector3.UnitZ, 10f, LayerMask.Everything));
    }

    [Fact]
    public void A_falling_body_is_drawn_moving_every_frame_while_the_frame_sees_its_physics_pose()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 50, 0), Vector3.One);
        s.Body(box);
        var watcher = box.AddComponent<PoseWatcher>();
        s.Game.Step(10);
        float last = box.Transform.Position.Y;
        for (int i = 0; i < 30; i++)
        {
            s.Game.Step();
            // Read after the step, this is the drawn pose, which must fall on every frame, even
            // one without a physics step.
            float drawn = box.Transform.Position.Y;
            Assert.True(drawn < last, $"frame {i}: drawn at {drawn}, before {last}");
            last = drawn;
        }
        // Inside the frames, five physics steps come in six frames: one frame in six sees no new pose.
        int still = 0;
        // About 40 poses were recorded, and one frame in six repeating the pose before it gives
        // six or seven repeats.
        for (int i = 1; i < watcher.Seen.Count; i++) if (watcher.Seen[i] == watcher.Seen[i - 1]) still++;
        Assert.InRange(still, 4, 8);
    }
}

public sealed class PoseWatcher : Component
{
    public readonly List<float> Seen = new();
    /// <summary>
    /// Runs inside the frame, so it records the physics pose and not the smoothed one a test reads
    /// once Step has returned.
    /// </summary>
    protected override void OnUpdate() => Seen.Add(Transform.Position.Y);
}

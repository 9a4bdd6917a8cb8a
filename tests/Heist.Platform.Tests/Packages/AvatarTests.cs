/*
 * Drives a real AvatarController through simulated seconds and checks where it ends up. Setup
 * builds a floor and a player and hands back the scene, the avatar and the injected input, and the
 * caller must dispose the scene. A test sets input.Move, which stays held until it is overwritten,
 * lets game time run, then reads the transform. Expected positions come from the boxes' faces and
 * the capsule's radius, so changing a box means working out the ranges again.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Tests.Physics;

namespace Heist.Platform.Tests.Packages;

public class AvatarTests
{
    private static (PhysicsScene Scene, AvatarController Avatar, InjectedInput Input) Setup(Vector3 start)
    {
        var s = new PhysicsScene();
        s.Floor();
        var player = s.World.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.Transform.Position = start;
        var avatar = player.AddComponent<AvatarController>();
        return (s, avatar, s.World.GetSystem<InputSystem>()!.Injected);
    }

    [Fact]
    public void Walks_forward_runs_faster_and_a_wall_stops_it()
    {
        var (s, avatar, input) = Setup(Vector3.Zero);
        using var _ = s;
        s.Box("Wall", new Vector3(0, 1.5f, 8f), new Vector3(10, 3, 1));
        // Half a second without input lets the avatar settle, so the grounded check and the walked
        // distance start from rest at z = 0.
        s.Game.RunSeconds(0.5f);
        Assert.True(avatar.IsGrounded);
        Assert.Equal(0f, avatar.Transform.Position.Y, 2);

        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(1f);
        float walked = avatar.Transform.Position.Z;
        Assert.InRange(walked, 1.6f, 2.3f);
        input.Hold("Run");
        s.Game.RunSeconds(3f);
        // The wall's face is at z = 7.5; the capsule's radius keeps the avatar's centre 0.35 short of it.
        Assert.InRange(avatar.Transform.Position.Z, 7.0f, 7.16f);
        Assert.Equal(0f, avatar.Transform.Position.X, 1);
        Assert.Equal(0f, avatar.Transform.Position.Y, 1);
    }

    [Fact]
    public void Steps_up_a_low_ledge_but_not_a_high_one()
    {
        var (s, avatar, input) = Setup(Vector3.Zero);
        using var _ = s;
        // The kerb's top is at 0.25 and its front edge at z = 2; the block beside it starts at x =
        // 2 and is 0.7 high.
        s.Box("Kerb", new Vector3(0, 0.125f, 6f), new Vector3(4, 0.25f, 8));
        s.Box("Block", new Vector3(5, 0.35f, 6f), new Vector3(6, 0.7f, 8));
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(2f);
        Assert.InRange(avatar.Transform.Position.Y, 0.22f, 0.3f);
        Assert.True(avatar.Transform.Position.Z > 3f);

        // Walking right from the kerb into the 0.7 high block: it stays on the kerb.
        input.Move = new Vector2(1, 0);
        s.Game.RunSeconds(2f);
        // The height below tells whether it climbed: about 0.25 is the kerb's top, while standing
        // on the block would read 0.7.
        Assert.InRange(avatar.Transform.Position.X, 1.5f, 2.7f);
        Assert.InRange(avatar.Transform.Position.Y, 0.22f, 0.3f);
    }

    [Fact]
    public void Stands_on_a_walkable_slope_and_slides_off_a_steep_one()
    {
        var (s, avatar, _) = Setup(new Vector3(0, 1.2f, 0));
        using var __ = s;
        var ramp = s.Box("Ramp", new Vector3(0, 0, 0), new Vector3(6, 0.5f, 6));
        ramp.Transform.EulerAngles = new Vector3(-25, 0, 0);
        var cliff = s.Box("Cliff", new Vector3(20, 0, 0), new Vector3(6, 0.5f, 6));
        cliff.Transform.EulerAngles = new Vector3(-60, 0, 0);
        s.Game.RunSeconds(1f);
        // The avatar starts above the ramp, so its resting place is taken only after a second for
        // landing; the next two seconds may then shift it by less than 2 cm.
        var rest = avatar.Transform.Position;
        s.Game.RunSeconds(2f);
        Assert.True(avatar.IsGrounded);
        Assert.True(Vector3.Distance(rest, avatar.Transform.Position) < 0.02f, $"{rest} -> {avatar.Transform.Position}");

        avatar.Transform.Position = new Vector3(20, 2.5f, 0);
        s.Game.RunSeconds(3f);
        // Above its centre the cliff's upper face is 0.25 / cos 60° = 0.5 high, so a lower reading
        // means the avatar did not hold where it landed.
        Assert.True(avatar.Transform.Position.Y < 0.5f, $"slid to {avatar.Transform.Position}");
    }

    [Fact]
    public void Switched_off_it_stops_and_holds_switched_on_it_walks_again()
    {
        var (s, avatar, input) = Setup(Vector3.Zero);
        using var _ = s;
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(1f);
        avatar.Enabled = false;
        var stop = avatar.Transform.Position;
        s.Game.RunSeconds(1f);
        // Move is still held forward, so the 0.1 allows only for coming to a halt; a second of
        // walking would cover more than 1.6.
        Assert.True(Vector3.Distance(stop, avatar.Transform.Position) < 0.1f);

        // Placed by code while off (the closing sequence does this), it stays where it was put.
        avatar.Transform.Position = new Vector3(5, 0, 5);
        s.Game.RunSeconds(0.5f);
        Assert.Equal(new Vector3(5, 0, 5), avatar.Transform.Position);
        avatar.Enabled = true;
        s.Game.RunSeconds(1f);
        // The held input takes effect again from the new place: from z = 5 it must gain more than
        // a metre.
        Assert.True(avatar.Transform.Position.Z > 6f);
    }

    [Fact]
    public void Reports_trigger_volumes_it_enters()
    {
        var (s, avatar, input) = Setup(Vector3.Zero);
        using var _ = s;
        var zone = s.Box("CarZone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), tag: "EnterCar", trigger: true);
        var entered = new List<Collider>();
        // Subscribed before the walk starts. The zone spans z = 2.5 to 3.5, so ending beyond 4
        // means the avatar went right through, and Assert.Single demands one report for the whole
        // passage.
        avatar.TriggerEntered += entered.Add;
        input.Move = new Vector2(0, 1);
        s.Game.RunSeconds(3f);
        var c = Assert.Single(entered);
        Assert.Same(zone, c.SceneObject);
        Assert.True(avatar.Transform.Position.Z > 4f, "a trigger does not block");
    }
}

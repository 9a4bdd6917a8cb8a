using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Tests.Physics;

namespace Heist.Platform.Tests.Packages;

public class AvatarCameraTests
{
    [Fact]
    public void Follows_behind_turns_with_the_look_input_and_pulls_in_for_a_wall()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.World.CreateObject("Player");
        player.Layer = Layers.Player;
        player.AddComponent<AvatarController>();
        var rigObject = s.World.CreateObject("PlayerCamera");
        var rig = rigObject.AddComponent<AvatarCamera>();
        rig.target = player.Transform;
        rig.pitch = 0f;
        rig.distance = 4f;
        var input = s.World.GetSystem<InputSystem>()!.Injected;
        s.Game.Step(5);
        // Straight behind at the pivot height, looking the way the player faces.
        Assert.Equal(new Vector3(0, rig.pivotHeight, -4f), rigObject.Transform.Position);

        // Ninety degrees of look to the right swings the camera round to the player's left.
        input.Look = new Vector2(90f, 0f);
        s.Game.Step();
        input.Look = Vector2.Zero;
        s.Game.Step();
        Assert.Equal(90f, rig.Yaw, 2);
        var p = rigObject.Transform.Position;
        Assert.Equal(-4f, p.X, 2);
        Assert.Equal(0f, p.Z, 2);

        // A wall 2 m to the left pulls it in to just short of the wall.
        s.Box("Wall", new Vector3(-2.2f, 1.5f, 0), new Vector3(0.4f, 3, 6));
        s.Game.Step();
        Assert.InRange(rigObject.Transform.Position.X, -2.0f + rig.wallMargin - 0.05f, -1.6f);
    }

    [Fact]
    public void Lifted_over_a_low_wall_it_keeps_its_distance_and_pulled_in_close_it_hides_the_avatar()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.World.CreateObject("Player");
        player.Layer = Layers.Player;
        player.AddComponent<AvatarController>();
        var body = s.World.CreateObject("Body", player.Transform).AddComponent<Graphics.MeshRenderer>();
        var rigObject = s.World.CreateObject("PlayerCamera");
        var rig = rigObject.AddComponent<AvatarCamera>();
        rig.target = player.Transform;
        rig.pitch = 20f;
        rig.distance = 6f;
        rig.liftOverWalls = 40f;
        s.Game.Step(5);
        // A 3 m wall 2 m behind the player: too high to clear at 20 degrees, low enough at 60.
        s.Box("Wall", new Vector3(0, 1.5f, -2.2f), new Vector3(6, 3, 0.4f));
        s.Game.RunSeconds(2f);
        var pivot = player.Transform.Position + Vector3.UnitY * rig.pivotHeight;
        Assert.InRange(Vector3.Distance(rigObject.Transform.Position, pivot), rig.distance * 0.95f, rig.distance + 0.01f);
        Assert.True(rigObject.Transform.Position.Y > 3f, "above the wall");
        Assert.True(body.Enabled);

        // Backed up against a wall too high to see over, it comes in to the avatar's head and hides it.
        s.Box("High Wall", new Vector3(0, 5f, -0.8f), new Vector3(6, 10, 0.4f));
        s.Game.RunSeconds(1f);
        Assert.True(Vector3.Distance(rigObject.Transform.Position, pivot) < rig.hideTargetWithin);
        Assert.False(body.Enabled);
        s.World.Destroy(s.World.Find("High Wall")!);
        s.Game.RunSeconds(1f);
        Assert.True(body.Enabled);
    }
}

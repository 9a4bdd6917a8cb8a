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
}

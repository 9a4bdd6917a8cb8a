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
        var (player, rig) = PlayerWithCamera(s);
        var rigObject = rig.SceneObject;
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
        Assert.InRange(rigObject.Transform.Position.X, -2.0f + rig.radius + rig.wallMargin - 0.05f, -1.6f);
    }

    [Fact]
    public void It_rises_over_walls_at_a_readable_pitch_stands_beyond_one_it_cannot_and_hides_the_avatar_only_with_no_room_at_all()
    {
        using var s = new PhysicsScene();
        var (player, rig) = PlayerWithCamera(s);
        var rigObject = rig.SceneObject;
        var body = s.World.CreateObject("Body", player.Transform).AddComponent<Graphics.MeshRenderer>();
        rig.pitch = 20f;
        rig.distance = 6f;
        rig.liftOverWalls = 40f;
        s.Game.Step(5);
        var pivot = player.Transform.Position + Vector3.UnitY * rig.pivotHeight;
        float Distance() => Vector3.Distance(rigObject.Transform.Position, pivot);

        // A 1.2 m wall 2 m behind the player: too high to clear at 20 degrees; the camera rises over it and keeps
        // its distance, beyond the wall.
        var low = s.Box("Low Wall", new Vector3(0, 0.6f, -2.2f), new Vector3(6, 1.2f, 0.4f));
        s.Game.RunSeconds(2f);
        Assert.InRange(Distance(), rig.distance * 0.95f, rig.distance + 0.01f);
        Assert.True(rigObject.Transform.Position.Z < -2.4f, $"beyond the low wall: {rigObject.Transform.Position}");
        s.World.Destroy(low);

        // A 3 m wall there instead: the camera rises further, no steeper than its readable limit, and still keeps its
        // distance beyond the wall rather than looking down from straight above.
        s.Box("Wall", new Vector3(0, 1.5f, -2.2f), new Vector3(6, 3, 0.4f));
        s.Game.RunSeconds(2f);
        var p = rigObject.Transform.Position;
        float pitch = MathF.Asin((p.Y - pivot.Y) / Distance()) * MathUtil.Rad2Deg;
        Assert.True(p.Z < -2.4f && pitch <= rig.maxLiftedPitch + 0.5f, $"beyond the wall at {pitch:0} degrees: {p}");
        Assert.InRange(Distance(), rig.distance * 0.95f, rig.distance + 0.01f);

        // Backed up to it (0.3 m off) it cannot rise over it: it stands at its distance beyond the wall instead of
        // coming into the player's head, and the wall is faded.
        player.Transform.Position = new Vector3(0, 0, -1.7f);
        s.Game.RunSeconds(1f);
        pivot = player.Transform.Position + Vector3.UnitY * rig.pivotHeight;
        Assert.InRange(Distance(), rig.distance * 0.95f, rig.distance + 0.01f);
        Assert.True(body.Enabled);

        // Walking away from the wall, it comes back in smoothly: no jump from beyond the wall to the player's back,
        // and no swinging in and out for the first steps.
        var last = rigObject.Transform.Position;
        float biggestStep = 0f;
        for (int i = 0; i < 60; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 0.05f);
            s.Game.Step();
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(rigObject.Transform.Position, last));
            last = rigObject.Transform.Position;
        }
        Assert.True(biggestStep < 0.6f, $"the camera jumped {biggestStep:0.00} m in one frame");
        player.Transform.Position = new Vector3(0, 0, -1.7f);
        s.Game.RunSeconds(1f);

        // A solid block behind, roofed over: there is no room anywhere; it comes in to the avatar's head and hides it.
        s.World.Destroy(s.World.Find("Wall")!);
        player.Transform.Position = Vector3.Zero;
        s.Box("Block", new Vector3(0, 5f, -4.8f), new Vector3(6, 10, 8));
        s.Box("Roof", new Vector3(0, 2.6f, 0), new Vector3(6, 0.2f, 3));
        s.Game.RunSeconds(1f);
        pivot = player.Transform.Position + Vector3.UnitY * rig.pivotHeight;
        Assert.True(Distance() < rig.hideTargetWithin);
        Assert.False(body.Enabled);
        s.World.Destroy(s.World.Find("Block")!);
        s.World.Destroy(s.World.Find("Roof")!);
        s.Game.RunSeconds(1f);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void What_is_drawn_between_the_camera_and_the_player_fades_while_it_is_in_the_way()
    {
        using var s = new PhysicsScene();
        var (player, rig) = PlayerWithCamera(s);
        var own = s.World.CreateObject("Body", player.Transform).AddComponent<Graphics.MeshRenderer>();
        rig.pitch = 10f;
        // A lamp shade with nothing solid about it, between the camera (4.5 m behind) and the player, and a
        // bush off to the side.
        var shade = s.World.CreateObject("Shade").AddComponent<Graphics.MeshRenderer>();
        shade.Transform.Position = new Vector3(0f, 1.5f, -2f);
        var bush = s.World.CreateObject("Bush").AddComponent<Graphics.MeshRenderer>();
        bush.Transform.Position = new Vector3(3f, 1f, -2f);
        // A security camera's beam, see-through of itself, in the way too: it is left as it is, or it would vanish
        // just as the player walks into it.
        var beam = s.World.CreateObject("Beam").AddComponent<Graphics.MeshRenderer>();
        beam.Transform.Position = new Vector3(0f, 1.2f, -1f);
        beam.color = new Color(1f, 0.4f, 0.2f, 0.25f);
        s.Game.RunSeconds(0.5f);
        Assert.Equal(rig.fadeTo, shade.Fade, 3);
        Assert.True(Graphics.RenderSystem.IsSeeThrough(shade));
        Assert.Equal((1f, 1f, 1f), (bush.Fade, own.Fade, beam.Fade));

        shade.Transform.Position = new Vector3(3f, 1.5f, 2f);
        s.Game.RunSeconds(0.5f);
        Assert.Equal(1f, shade.Fade);
    }

    /// <summary>A walking avatar on a floor, with its camera rig following it.</summary>
    private static (SceneObject Player, AvatarCamera Rig) PlayerWithCamera(PhysicsScene s)
    {
        s.Floor();
        var player = s.World.CreateObject("Player");
        player.Layer = Layers.Player;
        player.AddComponent<AvatarController>();
        var rig = s.World.CreateObject("PlayerCamera").AddComponent<AvatarCamera>();
        rig.target = player.Transform;
        return (player, rig);
    }
}

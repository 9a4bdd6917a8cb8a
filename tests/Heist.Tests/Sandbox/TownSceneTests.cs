/*
 * Checks that the town can really be crossed: the player walks from the house to the shop, the car
 * drives to the end of the road, and the hall camera's beam follows what it meets. Load gives each
 * test its own world with a gamepad connected, and Place sets the player down at a starting point.
 * WalkTo then steers with the stick like a player, so a blocked doorway or gate fails with the
 * place where the player got stuck. Targets come from anchor objects in the scene, so the routes
 * move with the layout.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;

namespace Heist.Tests.Sandbox;

/// <summary>The town preview scene, walked and driven through the player's own controls (a gamepad's stick and keys).</summary>
public class TownSceneTests
{
    /// <summary>
    /// The caller owns the returned world and disposes of it. The gamepad is switched on before the
    /// first frames, so the stick is there when the walk starts.
    /// </summary>
    private static GameWorld Load()
    {
        var g = GameWorld.Sandbox();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("Town.json")));
        g.Game.Devices!.HasGamepad = true;
        g.Game.Step(2);
        return g;
    }

    private static Vector3 Anchor(World world, string path) => world.Find(path)!.Transform.Position;

    /// <summary>
    /// Yaw is in degrees, with 0 facing +z and 180 facing -z. The camera is snapped afterwards,
    /// since its place follows from the player's and WalkTo steers by its heading.
    /// </summary>
    private static void Place(World world, Vector3 at, float yaw)
    {
        var player = world.Find("Player")!;
        player.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        world.FindComponent<AvatarCamera>()!.SnapBehindTarget();
    }

    /// <summary>
    /// Steers the player to a point with the stick, running, as a player would; fails when the player stops
    /// getting closer (something in the way) or takes too long.
    /// </summary>
    private static void WalkTo(HeadlessGame game, Vector3 target, string what)
    {
        var player = game.World.Find("Player")!.Transform;
        var camera = game.World.Find("PlayerCamera")!.Transform;
        var pad = game.Devices!;
        pad.SetPadButton(PadButton.LB, true); // run
        // The shortest distance reached so far, and the seconds since it last improved.
        float best = float.MaxValue, stuck = 0f;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            var to = target - player.Position;
            // Height is left out, so an anchor above or below the player's feet can still be
            // reached.
            to.Y = 0f;
            float distance = to.Length();
            // Near enough counts as arrived. The stick and the run button are let go, so the
            // player does not drift on in the frames that follow.
            if (distance < 0.6f)
            {
                pad.SetPadAxis(PadAxis.LeftX, 0f);
                pad.SetPadAxis(PadAxis.LeftY, 0f);
                pad.SetPadButton(PadButton.LB, false);
                return;
            }
            // The stick moves the player relative to the camera's heading.
            var (s, c) = MathF.SinCos(camera.EulerAngles.Y * MathUtil.Deg2Rad);
            var dir = to / distance;
            pad.SetPadAxis(PadAxis.LeftX, dir.X * c - dir.Z * s);
            pad.SetPadAxis(PadAxis.LeftY, dir.X * s + dir.Z * c);
            game.Step();
            // Only a gain of more than 5 cm counts as progress, so sliding or jittering against a
            // wall does not reset the clock; two seconds without such a gain fail the walk.
            if (distance < best - 0.05f) { best = distance; stuck = 0f; }
            else if ((stuck += game.FrameTime) > 2f) Assert.Fail($"blocked on the way to {what} at {player.Position}, {distance:F1} m short");
        }
        Assert.Fail($"did not reach {what}");
    }

    [Fact]
    public void The_player_walks_out_of_the_house_and_across_the_street_to_the_shop_and_the_upper_floor_hides_while_inside()
    {
        using var g = Load();
        var w = g.World;
        var upstairs = w.Find("Town/House/Upstairs")!;
        Place(w, Anchor(w, "Town/House/Anchors/HallItem4") with { Y = 0.2f } - new Vector3(0.8f, 0f, 0.8f), 180f);
        g.Game.Step(3);
        Assert.False(upstairs.ActiveSelf, "inside, the camera sees into the rooms");

        // Aims 1.2 m past the door along -z, so the player has to go through the doorway and not
        // just up to it.
        WalkTo(g.Game, Anchor(w, "Town/House/Anchors/FrontDoor") - Vector3.UnitZ * 1.2f, "the front door");
        Assert.True(upstairs.ActiveSelf, "outside, the house has its upper floor again");
        WalkTo(g.Game, Anchor(w, "Town/Anchors/HouseGate"), "the garden gate");
        WalkTo(g.Game, Anchor(w, "Town/Anchors/Crossing"), "the crossing");
        // The street runs along x, so 10 m along -z from the crossing leads across it.
        WalkTo(g.Game, Anchor(w, "Town/Anchors/Crossing") - Vector3.UnitZ * 10f, "the other side of the street");
        WalkTo(g.Game, Anchor(w, "Town/PawnShop/Anchors/ClosingArea"), "the shop's closing area");
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void The_car_at_its_kerb_drives_along_the_road_and_the_barrier_at_the_end_stops_it()
    {
        using var g = Load();
        var w = g.World;
        var car = w.Find("Car")!.Transform;
        var spot = Anchor(w, "Town/Anchors/CarSpot");
        Assert.True(Vector3.Distance(spot, car.Position) < 0.3f, $"parked at {car.Position}, its spot is {spot}");
        // Beside the car at its own x, facing it along -z, within reach of its volume.
        Place(w, new Vector3(car.Position.X, 0.2f, 4.5f), 180f);
        g.Game.Step(3);
        Tap(g.Game, Key.F);
        Assert.False(w.Find("Player")!.ActiveSelf, "in the car");

        var pad = g.Game.Devices!;
        pad.SetKey(Key.W, true);
        float startX = car.Position.X;
        g.Game.RunSeconds(5f);
        // East is +x. Forty metres in five seconds shows that nothing on the road held the car up,
        // and the z range that it kept to the road.
        Assert.True(car.Position.X - startX > 40f, $"drove east to {car.Position}");
        Assert.InRange(car.Position.Z, -3.5f, 3.5f);
        g.Game.RunSeconds(12f); // on to the end of the road
        pad.SetKey(Key.W, false);
        // The longer drive would carry the car far past 66 if the barrier did not hold, while the
        // lower bound shows that it got to the end.
        Assert.InRange(car.Position.X, 55f, 66f);
        Assert.InRange(car.Position.Z, -4f, 4f);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void The_hall_cameras_beam_ends_where_it_meets_the_floor_lands_on_the_player_it_sees_and_goes_out_when_blinded()
    {
        using var g = Load();
        var w = g.World;
        var eye = w.Find("HallCamera")!.GetComponent<SecurityCameraDetection>()!;
        var head = eye.aim!.Transform;
        var beam = w.Find("HallCamera/Mount/Head/Beam")!;
        var look = beam.GetComponent<Platform.Graphics.MeshRenderer>()!;
        var spot = w.Find("HallCamera/Mount/Head/Spot")!;
        g.Game.Step();
        // The colour before anything is seen, kept to compare with the one while the player is in
        // view.
        var idle = look.color;
        Assert.InRange(beam.Transform.LocalScale.Y, 4f, eye.range - 1f); // cut short by the floor, not its full range
        Assert.True(spot.GetComponent<Platform.Graphics.MeshRenderer>()!.Enabled);
        Assert.InRange(spot.Transform.Position.Y, 0.1f, 0.2f);

        var player = w.Find("Player")!;
        // Five metres in front of the camera's head, on its own line in x and facing back to it.
        Place(w, new Vector3(head.Position.X, 0.2f, head.Position.Z + 5f), 180f);
        g.Game.RunSeconds(2f);
        Assert.True(eye.Sees);
        // The beam's y scale is its length, so it is compared with the distance from the head to a
        // point 1.2 m above the player's feet. The range is loose because the beam ends on the
        // body's surface, not at that exact point.
        float toChest = Vector3.Distance(head.Position, player.Transform.Position + Vector3.UnitY * 1.2f);
        Assert.InRange(beam.Transform.LocalScale.Y, toChest - 0.6f, toChest + 0.3f);
        Assert.True(look.color.A > idle.A, "a stronger red while it sees the player");

        // Only the detection is switched off. One frame later the beam must have followed it,
        // though the beam is a separate object.
        eye.Enabled = false;
        g.Game.Step();
        Assert.False(look.Enabled, "a blind camera shows no beam");
    }

    private static void Tap(HeadlessGame game, Key key)
    {
        game.Devices!.SetKey(key, true);
        game.Step();
        game.Devices.SetKey(key, false);
        game.Step();
    }
}

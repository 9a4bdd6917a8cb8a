/*
 * Checks how a security camera sweeps, finds the player, turns after them and reports it.
 * SecurityCameraDetection decides whether the player is seen and hands their transform to
 * SecurityCameraAim as its target; the aim turns within its limits and raises events as the target
 * comes into or leaves its angle. Rig puts both on one object and writes the events to a single
 * list, so tests can check their order as well as their number. The player is moved with Place,
 * which also lets game time pass.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Platform.Tests.Physics;

namespace Heist.Platform.Tests.Packages;

public class SecurityCameraTests
{
    // A camera 3 m up at the origin, resting towards +z and panning ±40°, watching a player who is moved by hand.
    private sealed class Rig : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly SecurityCameraAim Aim;
        public readonly SecurityCameraDetection Detection;
        public readonly SceneObject Player;
        public readonly List<string> Events = new();

        public Rig()
        {
            Scene.Floor();
            var cam = Scene.World.CreateObject("SecurityCamera");
            cam.Transform.Position = new Vector3(0, 3, 0);
            cam.Transform.EulerAngles = new Vector3(10, 0, 0);
            Aim = cam.AddComponent<SecurityCameraAim>();
            Aim.minAngle = -40f;
            Aim.maxAngle = 40f;
            Aim.viewAngle = 40f;
            Aim.sweepSpeed = 40f;
            Aim.trackSpeed = 60f;
            // The two listeners and the InAngleChanged hook share one log, which is how the tests
            // can tell that the hook fires before the listeners.
            Aim.onTargetEnter.AddListener(() => Events.Add("enter"));
            Aim.onTargetExit.AddListener(() => Events.Add("exit"));
            Aim.InAngleChanged += inside => Events.Add(inside ? "hook in" : "hook out");
            Detection = cam.AddComponent<SecurityCameraDetection>();
            Detection.range = 15f;
            Detection.coneAngle = 40f;

            Player = Scene.World.CreateObject("Player");
            Player.Tag = "Player";
            Player.Layer = Layers.Player;
            var capsule = Player.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            Scene.Body(Player, kinematic: true);
            // Behind the camera and beyond its range of 15, so a test starts with nothing seen and
            // an empty log.
            Place(new Vector3(0, 0, -20));
        }

        /// <summary>
        /// Runs 0.2 s after the move so that physics and detection take up the new position. The
        /// camera goes on turning in that time, so repeated calls add up.
        /// </summary>
        public void Place(Vector3 p)
        {
            Player.Transform.Position = p;
            Scene.Game.RunSeconds(0.2f);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Sweeps_between_its_limits_while_it_has_no_target()
    {
        using var rig = new Rig();
        float lo = 0f, hi = 0f;
        // Eight seconds at 60 frames a second. At 40° a second a full round trip of 160° takes 4
        // s, so both limits are reached with time to spare.
        for (int i = 0; i < 60 * 8; i++)
        {
            rig.Scene.Game.Step();
            lo = MathF.Min(lo, rig.Aim.CurrentAngle);
            hi = MathF.Max(hi, rig.Aim.CurrentAngle);
        }
        Assert.Equal(-40f, lo, 1);
        Assert.Equal(40f, hi, 1);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Fires_the_hook_then_the_list_coming_into_the_angle_and_going_out_of_it()
    {
        using var rig = new Rig();
        rig.Place(new Vector3(0, 0, 8));
        rig.Scene.Game.RunSeconds(2f);
        Assert.True(rig.Detection.Sees);
        Assert.Equal(new[] { "hook in", "enter" }, rig.Events);

        // Far round to the side, past the pan limit but still in sight and range: it cannot turn that far.
        rig.Place(new Vector3(8, 0, -2));
        // The player is now at a bearing of about 104° and about 8 m away. The camera stops at its
        // 40° limit, some 64° short, so the target leaves the angle although it is still in range.
        rig.Scene.Game.RunSeconds(2f);
        Assert.Equal(new[] { "hook in", "enter", "hook out", "exit" }, rig.Events);
        Assert.Equal(40f, rig.Aim.CurrentAngle, 1);
    }

    [Fact]
    public void Holds_the_target_while_it_moves_inside_the_limits()
    {
        using var rig = new Rig();
        rig.Place(new Vector3(0, 0, 8));
        // Forty moves of 0.2 s each take the player slowly to x = 3.9, a bearing of atan(3.9 / 8),
        // about 26°, which the final angle must be near.
        for (int i = 0; i < 40; i++) rig.Place(new Vector3(i * 0.1f, 0, 8));
        Assert.True(rig.Aim.TargetInAngle);
        Assert.InRange(rig.Aim.CurrentAngle, 20f, 35f);
        // Still only the first entry: the target was not lost and found again on the way.
        Assert.Equal(new[] { "hook in", "enter" }, rig.Events);
    }

    /// <summary>
    /// Each case spoils one condition for seeing a player who would otherwise stand in plain view
    /// at z = 8.
    /// </summary>
    [Theory]
    [InlineData("wall")]
    [InlineData("hiding place")]
    [InlineData("out of range")]
    [InlineData("disabled")]
    public void Does_not_see_the_player(string why)
    {
        using var rig = new Rig();
        var spot = new Vector3(0, 0, 8);
        switch (why)
        {
            case "wall":
                // Reaches up to y = 4, higher than the camera at 3, so there is no line of sight
                // over it.
                rig.Scene.Box("Wall", new Vector3(0, 1.5f, 5), new Vector3(6, 5, 0.3f));
                break;
            case "hiding place":
                // A wardrobe around the spot: four sides and a top, the player standing inside.
                var w = rig.Scene.World.CreateObject("Wardrobe");
                w.Layer = Layers.Interact;
                rig.Scene.Box("Back", new Vector3(0, 1, 8.6f), new Vector3(1.2f, 2.2f, 0.1f), Layers.Interact, parent: w.Transform);
                rig.Scene.Box("Door", new Vector3(0, 1, 7.4f), new Vector3(1.2f, 2.2f, 0.1f), Layers.Interact, parent: w.Transform);
                rig.Scene.Box("Left", new Vector3(-0.6f, 1, 8), new Vector3(0.1f, 2.2f, 1.2f), Layers.Interact, parent: w.Transform);
                rig.Scene.Box("Right", new Vector3(0.6f, 1, 8), new Vector3(0.1f, 2.2f, 1.2f), Layers.Interact, parent: w.Transform);
                rig.Scene.Box("Top", new Vector3(0, 2.15f, 8), new Vector3(1.2f, 0.1f, 1.2f), Layers.Interact, parent: w.Transform);
                break;
            case "out of range":
                // One metre beyond the detection range of 15.
                spot = new Vector3(0, 0, 16);
                break;
            case "disabled":
                rig.Detection.Enabled = false;
                break;
        }
        rig.Place(spot);
        rig.Scene.Game.RunSeconds(3f);
        Assert.False(rig.Detection.Sees);
        // Without a sighting the aim is given no target, and so has nothing to report.
        Assert.Null(rig.Aim.target);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Switching_detection_off_lets_go_of_a_held_target_without_events()
    {
        using var rig = new Rig();
        rig.Place(new Vector3(0, 0, 8));
        rig.Scene.Game.RunSeconds(1f);
        // Makes sure there is a held target to let go of; without it the checks below would prove
        // nothing.
        Assert.Same(rig.Player.Transform, rig.Aim.target);
        rig.Detection.Enabled = false;
        rig.Scene.Game.RunSeconds(1f);
        Assert.Null(rig.Aim.target);
        Assert.False(rig.Aim.TargetInAngle);
        // No "hook out" or "exit" is added: switching off clears the target silently, unlike a
        // target that moves out of the angle.
        Assert.Equal(new[] { "hook in", "enter" }, rig.Events);
    }
}

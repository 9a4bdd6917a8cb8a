/*
 * Checks which camera CameraBrain gives the view to and how it gets there. Rig builds a headless
 * game whose main camera carries the brain, plus a plain object that supplies the view when no
 * virtual camera is live. Tests add virtual cameras, switch them on or off, step the game and read
 * the main camera's position and field of view. A change is read only after a step, since the
 * brain acts as the game runs.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Packages;

public class CameraBrainTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessGame Game = HeadlessGame.Create();
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public readonly SceneObject PlayerRig;

        public Rig()
        {
            var main = Game.World.CreateObject("Main Camera");
            Camera = main.AddComponent<Camera>();
            // This is the value the main camera must return to once no virtual camera is live, so
            // it differs from the ones the tests give their virtual cameras.
            Camera.fieldOfView = 50f;
            Brain = main.AddComponent<CameraBrain>();
            PlayerRig = Game.World.CreateObject("PlayerCamera");
            PlayerRig.Transform.Position = new Vector3(0, 2, -4);
            Brain.rig = PlayerRig;
        }

        /// <summary>
        /// Inactive unless asked otherwise, so a test can choose the moment a camera goes live and
        /// with it the order that decides which is newest.
        /// </summary>
        public SceneObject Virtual(string name, Vector3 position, float yaw, float fov, bool active = false)
        {
            var o = Game.World.CreateObject(name);
            o.Transform.Position = position;
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            o.AddComponent<VirtualCamera>().fieldOfView = fov;
            o.SetActive(active);
            return o;
        }

        public Vector3 Position => Camera.Transform.Position;
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Newest_live_camera_has_the_view_and_the_rig_has_it_when_none_is_live()
    {
        using var rig = new Rig();
        var a = rig.Virtual("Cam0", new Vector3(10, 0, 0), 0, 40);
        var b = rig.Virtual("Cam1", new Vector3(20, 0, 0), 0, 30);
        rig.Game.Step();
        Assert.Equal(rig.PlayerRig.Transform.Position, rig.Position);
        Assert.Equal(50f, rig.Camera.fieldOfView);

        a.SetActive(true);
        rig.Game.Step();
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
        Assert.Equal(40f, rig.Camera.fieldOfView);
        b.SetActive(true);
        rig.Game.Step();
        Assert.Equal(new Vector3(20, 0, 0), rig.Position);
        // Switching off the newest hands back to the one still live; activating again makes it newest.
        b.SetActive(false);
        rig.Game.Step();
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
        a.SetActive(false);
        rig.Game.Step();
        Assert.Equal(rig.PlayerRig.Transform.Position, rig.Position);
        // The lens goes back to the main camera's own 50 and does not keep the 40 of the last live
        // camera.
        Assert.Equal(50f, rig.Camera.fieldOfView);
    }

    /// <summary>
    /// A cut ignores its time, here 2 s, and a linear blend of zero length must be complete on its
    /// first frame.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Cut, 2f)]
    [InlineData(CameraBlendStyle.Linear, 0f)]
    public void A_cut_or_a_linear_blend_of_time_zero_jumps_at_once(CameraBlendStyle style, float time)
    {
        using var rig = new Rig();
        rig.Brain.defaultBlend = new CameraBlend(style, time);
        var cam = rig.Virtual("Cam0", new Vector3(10, 0, 0), 90, 30);
        // Gives the rig the view first, so that the activation below is a real change of camera.
        rig.Game.Step();
        cam.SetActive(true);
        rig.Game.Step();
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
        Assert.Equal(30f, rig.Camera.fieldOfView);
        Assert.False(rig.Brain.IsBlending);
    }

    [Fact]
    public void A_linear_blend_moves_position_rotation_and_field_of_view_evenly_over_its_time()
    {
        using var rig = new Rig();
        rig.Game.FrameTime = 0.1f;
        rig.Virtual("Cam0", new Vector3(0, 0, 0), 0, 40, active: true);
        // The first camera takes the view before the linear blend is set, so the blend under test
        // starts from a settled view at x = 0.
        rig.Game.Step();
        rig.Brain.defaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        rig.Virtual("Cam1", new Vector3(10, 0, 0), 90, 60, active: true);
        rig.Game.Step(5);
        Assert.True(rig.Brain.IsBlending);
        // Five frames of 0.1 s are half of the 1 s blend: x is halfway from 0 to 10, the field of
        // view from 40 to 60 and the yaw from 0 to 90.
        Assert.Equal(5f, rig.Position.X, 3);
        Assert.Equal(50f, rig.Camera.fieldOfView, 3);
        Assert.Equal(45f, rig.Camera.Transform.EulerAngles.Y, 1);
        rig.Game.Step(5);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
        Assert.Equal(60f, rig.Camera.fieldOfView, 3);
    }
}
